namespace BurgerCounter.Game.Screens.Stage;

public sealed class PopupBoxTimeAttackResultParam : PopupBoxBaseParam
{
    public EGameType eGameType = EGameType.NoStatMode;
    public int Score;
}
