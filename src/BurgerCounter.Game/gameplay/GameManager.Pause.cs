namespace BurgerCounter.Game.Gameplay;

public sealed partial class GameManager
{
    /// <summary>Set when a play has ended and not been continued: pausing then would only hold up the result.</summary>
    [NonSerialized] public bool isPlayOver;

    /// <summary>The pause button: freezes the play and opens the pause popup, once; ignored once the play is over.</summary>
    public void OnClickPause()
    {
        if (isPlayOver || popupBoxPause.IsAlive()) return;
        Time.timeScale = 0;
        popupBoxPause = PopupBox.Ins.Show(PopupBoxType.PopupBoxPause, new PopupBoxBaseParam { canvasType = PopupCanvasType.Popup_Bottom, isNoTouch = true });
    }
}
