namespace BurgerCounter.Game.Player;

public sealed partial class UserManager
{
    private IDisposable? loadingLimit;

    /// <summary>Shows or closes the loading overlay; it never stays longer than the limit after the last change.</summary>
    public void LoadingSetActive(bool value, float bgAlpha, int limitTime, bool isNoTouch)
    {
        bool shown = loadingObject.IsAlive();
        if (shown == value) return;
        if (value)
        {
            loadingObject = PopupBox.Ins.Show(PopupBoxType.PopupBoxLoading, new PopupBoxBaseParam
            {
                isNoTouch = isNoTouch,
                NoTouchAlpha = bgAlpha,
                CloseToAlpha = 0.4f,
                canvasType = PopupCanvasType.Popup_Top,
            });
        }
        else
        {
            PopupBox.Ins.Close(loadingObject);
            loadingObject = null;
        }
        // An older limit would close an overlay that a later call opened, so only the latest limit counts.
        loadingLimit?.Dispose();
        loadingLimit = Observable.Timer(TimeSpan.FromSeconds(limitTime), EngineContext.Current.ScaledTime).Subscribe(_ =>
        {
            if (!loadingObject.IsAlive()) return;
            PopupBox.Ins.Close(loadingObject);
            loadingObject = null;
        }).AddTo(this);
    }
}
