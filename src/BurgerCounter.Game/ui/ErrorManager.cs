using System.Runtime.CompilerServices;

namespace BurgerCounter.Game.UI;

/// <summary>The error popup: a one-button message that any tap closes. A failed call's popup comes through
/// <see cref="ErrorPresenter"/>, which words the reply; this only lays out a line already worded.</summary>
public sealed class ErrorManager : Singleton<ErrorManager>
{
    /// <summary>Shows "Error! line (code) [operation]"; the code and the operation are for a player who reports it.</summary>
    public GameObject? Show(string code, string line, [CallerMemberName] string operation = "")
    {
        var p = new PopupBoxYesParam
        {
            canvasType = PopupCanvasType.Popup_Top,
            isCloseToPopup = true,
            CloseToAlpha = 0,
            Title = JsonManager.Ins.GetString(GameStrings.Error),
            Desc = JsonManager.Ins.Format(GameStrings.ErrorLine, line, code, operation),
            btYesName = JsonManager.Ins.GetString(GameStrings.Ok),
        };
        return PopupBox.Ins.Show(PopupBoxType.PopupBoxYes, p);
    }
}
