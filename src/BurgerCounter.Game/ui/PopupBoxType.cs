namespace BurgerCounter.Game.UI;

/// <summary>The popup kinds; a member's name names the template, the component class and the popup object.</summary>
public enum PopupBoxType
{
    PopupBoxYesNo = 0,
    PopupBoxYes = 1,
    PopupBoxNickNameChange = 2,
    PopupBoxPause = 3,
    PopupBoxNotifiObjects = 4,
    PopupBoxLoading = 5,
    PopupBoxSetting = 6,
    PopupBoxToS = 7,
    PopupBoxMail = 8,
    PopupBoxCoupon = 9,
    PopupBoxOpenResult = 10,
    PopupBoxShop = 11,
    PopupBoxReadyStage = 12,
    PopupBoxStat = 13,
    PopupBoxGameResultWin = 14,
    PopupBoxGameResultFail = 15,
    PopupBoxAttendance = 16,
    PopupBoxDailyQuest = 17,
    PopupBoxTicketNone = 18,
    PopupBoxAchieve = 19,
    PopupBoxRank = 20,
    PopupBoxTimeAttackEnter = 21,
    PopupBoxTimeAttackResult = 22,
    PopupBoxShopDetail = 23,
    PopupBoxSpecialStage = 24,
    /// <summary>The controls overlay (keys and gamepad).</summary>
    PopupBoxHelp = 100,
    /// <summary>The play keys, each remappable.</summary>
    PopupBoxKeys = 101,
}
