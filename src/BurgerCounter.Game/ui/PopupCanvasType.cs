namespace BurgerCounter.Game.UI;

/// <summary>The three shared popup canvases; a member's name is the canvas's tag and template name.</summary>
public enum PopupCanvasType { Popup_None = 0, Popup_Bottom = 1, Popup_Middle = 2, Popup_Top = 3 }
