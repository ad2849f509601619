using System.Runtime.CompilerServices;

namespace BurgerCounter.Game.UI;

/// <summary>Shows backend failures to the player: a one-button message that any tap closes.</summary>
public sealed class ErrorManager : Singleton<ErrorManager>
{
    public const string Format = "Error! {0} ({1}) [{2}]";

    public GameObject? Show(string _Error, string _ErrorMessage, [CallerMemberName] string operation = "")
    {
        var p = new PopupBoxYesParam
        {
            canvasType = PopupCanvasType.Popup_Top,
            isCloseToPopup = true,
            CloseToAlpha = 0,
            Title = JsonManager.Ins.GetString(GameStrings.Error),
            Desc = string.Format(Format, _ErrorMessage, _Error, operation),
            btYesName = JsonManager.Ins.GetString(GameStrings.Ok),
        };
        return PopupBox.Ins.Show(PopupBoxType.PopupBoxYes, p);
    }
}
