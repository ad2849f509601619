namespace BurgerCounter.Game.Gameplay;

/// <summary>One tappable food: its number, the picture it stacks, and how far above it the next piece sits.</summary>
[Serializable]
public sealed class UIFoodData
{
    public int foodNumber;
    public Sprite? sptFood;
    /// <summary>The bun entry only: the top bun that closes the burger.</summary>
    public Sprite? sptBread;
    public float movePosY;
}
