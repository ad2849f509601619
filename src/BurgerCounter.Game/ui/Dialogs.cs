namespace BurgerCounter.Game.UI;

/// <summary>
/// The standard message and question, titled "Notice": a caller gives the text and the buttons that differ,
/// subscribes to the answers it needs and shows it.
/// </summary>
public static class Dialogs
{
    /// <summary>A one-button message; a tap outside it closes it when <paramref name="tapOutsideCloses"/>.</summary>
    public static PopupBoxYesParam Message(string text, int yes = GameStrings.Ok, PopupCanvasType canvas = PopupCanvasType.Popup_Top, bool tapOutsideCloses = false) => new()
    {
        canvasType = canvas,
        isCloseToPopup = tapOutsideCloses,
        Title = JsonManager.Ins.GetString(GameStrings.Notice),
        Desc = text,
        btYesName = JsonManager.Ins.GetString(yes),
    };

    /// <summary>A two-button question; a tap outside it answers no when <paramref name="tapOutsideCloses"/>.</summary>
    public static PopupBoxYesNoParam Question(string text, int yes, int no, PopupCanvasType canvas = PopupCanvasType.Popup_Top, bool tapOutsideCloses = false) => new()
    {
        canvasType = canvas,
        isCloseToPopup = tapOutsideCloses,
        Title = JsonManager.Ins.GetString(GameStrings.Notice),
        Desc = text,
        btYesName = JsonManager.Ins.GetString(yes),
        btNoName = JsonManager.Ins.GetString(no),
    };

    /// <summary>A short notice of the string that goes by itself after a second.</summary>
    public static void Toast(int stringId, PopupCanvasType canvas = PopupCanvasType.Popup_Middle)
        => PopupBox.Ins.Show(PopupBoxType.PopupBoxNotifiObjects, new PopupBoxNotifiObjectsParam
        {
            canvasType = canvas, isNoTouch = false, NoTouchAlpha = 0, waitTime = 1, NotifiText = JsonManager.Ins.GetString(stringId),
        });

    public static GameObject? Show(this PopupBoxYesParam message) => PopupBox.Ins.Show(PopupBoxType.PopupBoxYes, message);

    public static GameObject? Show(this PopupBoxYesNoParam question) => PopupBox.Ins.Show(PopupBoxType.PopupBoxYesNo, question);
}
