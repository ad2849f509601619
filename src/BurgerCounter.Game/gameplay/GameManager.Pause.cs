namespace BurgerCounter.Game.Gameplay;

public sealed partial class GameManager
{
    /// <summary>A running play pauses itself when the window loses the focus, and when the window is closed (the
    /// quit save then keeps everything the play has credited so far).</summary>
    private void WatchWindow()
    {
        Application.focusChanged += OnFocusChanged;
        Application.quitting += OnQuitting;
    }

    private void UnwatchWindow()
    {
        Application.focusChanged -= OnFocusChanged;
        Application.quitting -= OnQuitting;
    }

    private void OnFocusChanged(bool focused)
    {
        if (!focused) PauseIfRunning("the window lost the focus");
    }

    private void OnQuitting() => PauseIfRunning("the window is closing");

    private void PauseIfRunning(string why)
    {
        if (isGameEnd || isPlayOver || popupBoxPause.IsAlive() || PopupBox.Ins.BlockingCount() > 0) return;
        Log.Info("Play paused: " + why);
        OnClickPause();
    }

    /// <summary>Set when a play has ended and not been continued: pausing then would only hold up the result.</summary>
    [NonSerialized] public bool isPlayOver;

    /// <summary>The pause button: freezes the play and opens the pause popup, once; ignored once the play is over.</summary>
    public void OnClickPause()
    {
        // A replay pauses in place (the window lost the focus, or it is closing).
        if (IsWatching)
        {
            if (!watchPaused) OnClickWatchPause();
            return;
        }
        if (isPlayOver || popupBoxPause.IsAlive()) return;
        Time.timeScale = 0;
        Model?.OnClickPause();
        popupBoxPause = PopupBox.Ins.Show(PopupBoxType.PopupBoxPause, new PopupBoxBaseParam { canvasType = PopupCanvasType.Popup_Bottom, isNoTouch = true });
    }
}
