namespace BurgerCounter.Game.UI;

/// <summary>What a caller asks of a popup; derived records add the popup's own fields and result subjects.</summary>
public class PopupBoxBaseParam
{
    /// <summary>Show the canvas's dimmer, which also swallows touches aimed below.</summary>
    public bool isNoTouch = true;
    /// <summary>Show the close area instead of the dimmer; a tap on it closes the topmost popup.</summary>
    public bool isCloseToPopup;
    /// <summary>Refuse to show when the topmost popup is already of this kind.</summary>
    public bool isAvoidDuplication;
    public float NoTouchAlpha = 0.4f;
    public float CloseToAlpha = 0.4f;
    public PopupCanvasType canvasType = PopupCanvasType.Popup_Bottom;
}
