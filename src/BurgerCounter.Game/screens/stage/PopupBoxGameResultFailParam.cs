namespace BurgerCounter.Game.Screens.Stage;

public sealed class PopupBoxGameResultFailParam : PopupBoxBaseParam
{
    public bool isAdsReplay, isDiaReplay;
    public StageData stageData = new();
    /// <summary>The continue: true when paid with an advertisement, false with diamonds.</summary>
    public Action<bool>? actReplay;
}
