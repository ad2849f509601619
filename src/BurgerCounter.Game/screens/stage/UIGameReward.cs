namespace BurgerCounter.Game.Screens.Stage;

/// <summary>One reward slot of the win popup: 0 the gold, 1 to 3 the stars.</summary>
[Serializable]
public sealed class UIGameReward
{
    public int star;
    public GameObject? objBack;
    public Image? imgIcon;
    public Text? txCount;
}
