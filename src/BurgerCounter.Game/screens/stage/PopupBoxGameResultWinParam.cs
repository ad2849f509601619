/*
 * Carries the figures of a won play to PopupBoxGameResultWin, whose Start reads them; getGold is
 * read again when the advertisement pays.
 */
namespace BurgerCounter.Game.Screens.Stage;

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
