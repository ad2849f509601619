namespace BurgerCounter.Game.Gameplay;

public sealed partial class GameManager
{
    /// <summary>The pause button: freezes the play and opens the pause popup, once.</summary>
    public void OnClickPause()
    {
        if (popupBoxPause.IsAlive()) return;
        Time.timeScale = 0;
        popupBoxPause = PopupBox.Ins.Show(PopupBoxType.PopupBoxPause, new PopupBoxBaseParam { canvasType = PopupCanvasType.Popup_Bottom, isNoTouch = true });
    }
}
