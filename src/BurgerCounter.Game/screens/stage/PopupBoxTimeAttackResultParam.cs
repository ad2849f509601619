namespace BurgerCounter.Game.Screens.Stage;

public sealed class PopupBoxTimeAttackResultParam : PopupBoxBaseParam
{
    public EGameType eGameType = EGameType.NoStatMode;
    public int Score;
    /// <summary>The mode's all-time best before this play, to tell a new record.</summary>
    public int iBestBefore;
    /// <summary>The play's replay, offered to watch again when it is a new best.</summary>
    public BurgerCounter.Rules.Replay? replay;
}
