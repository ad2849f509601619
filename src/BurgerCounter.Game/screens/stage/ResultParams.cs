namespace BurgerCounter.Game;

public sealed class PopupBoxGameResultWinParam : PopupBoxBaseParam
{
    public int iBeforeStarCount;
    public int iStarCount;
    public float remainTime;
    public int lastGuest, getGold, successGuest, failGuest;
    public bool isGoldPlusItem, isGuestFailItem, isTimePlusItem;
    public StageData stageData = new();
    public SpecialStageData? specialStageData;
    public List<int> useItems = new();
}

public sealed class PopupBoxGameResultFailParam : PopupBoxBaseParam
{
    public bool isAdsReplay, isDiaReplay;
    public StageData stageData = new();
    /// <summary>The continue: true when paid with an advertisement, false with diamonds.</summary>
    public Action<bool>? actReplay;
}

public sealed class PopupBoxTimeAttackResultParam : PopupBoxBaseParam
{
    public EGameType eGameType = EGameType.NoStatMode;
    public int Score;
    /// <summary>The mode's all-time best before this play, to tell a new record.</summary>
    public int iBestBefore;
}
