namespace BurgerCounter.Game.Screens.Stage;

/// <summary>A game-type icon of a goal line.</summary>
[Serializable]
public sealed class UIGameValueType
{
    public EGameType eGameType;
    public GameObject? objTypeIcon;
}
