namespace BurgerCounter.Game.UI;

/// <summary>One of the shared popup canvases: its dimmer and its close area lie behind the popups on it.</summary>
public sealed class PopupCanvas : Component
{
    public Image? NoTouchImage;
    public Button? btPopupClose;
}
