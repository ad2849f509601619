namespace BurgerCounter.Game.Screens.Stage;

public sealed class PopupBoxGameResultFailParam : PopupBoxBaseParam
{
    public bool isAdsReplay, isDiaReplay;
    public StageData stageData = new();
    /// <summary>How the play stood when it was lost, so that the popup shows how close it came to the goal.</summary>
    public int getGold, successGuest, failGuest;
    /// <summary>The continue: true when paid with an advertisement, false with diamonds.</summary>
    public Action<bool>? actReplay;
}
