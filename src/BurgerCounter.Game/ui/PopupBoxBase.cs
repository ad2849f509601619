namespace BurgerCounter.Game.UI;

/// <summary>
/// The base of every popup. It opens with a short scale-and-fade in real time; the popup takes input from
/// its first frame, whatever the animation is doing.
/// </summary>
public class PopupBoxBase : Component
{
    public PopupBoxType Type;
    /// <summary>The part that pops (the panel); the popup's root stays put so that full-screen parts do not move.</summary>
    public RectTransform? openTarget;

    /// <summary>The record the popup was shown with, as the manager handed it over.</summary>
    [NonSerialized] public PopupBoxBaseParam? shownParam;

    [NonSerialized] private float openTime = -1;
    public const float OpenSeconds = 0.16f;

    /// <summary>Receives the caller's record before the popup is activated.</summary>
    public virtual void CopyFrom(PopupBoxBaseParam _param) { }

    /// <summary>Runs while the popup is being closed, before it is unregistered; result subjects fire here.</summary>
    public virtual void Close() { }

    /// <summary>Esc is about to close this popup; a popup that uses the key itself (to stop waiting for a key) says true and stays.</summary>
    public virtual bool OnBackKey() => false;

    /// <summary>Closes this popup through the manager.</summary>
    public void CloseSelf() => PopupBox.Ins.Close(gameObject);

    protected override void OnEnable()
    {
        openTime = 0;
        ApplyOpen(0);
    }

    protected override void Update()
    {
        if (openTime < 0) return;
        openTime += Time.unscaledDeltaTime;
        float t = Math.Min(1, openTime / OpenSeconds);
        ApplyOpen(t);
        if (t >= 1) openTime = -1;
    }

    private void ApplyOpen(float t)
    {
        var target = openTarget;
        if (target == null) return;
        float eased = 1 - (1 - t) * (1 - t);
        // With reduced motion the popup fades in at its own size.
        float s = EngineContext.Current.ReducedMotion ? 1 : 0.88f + 0.12f * eased;
        target.localScale = new Vector3(s, s, 1);
        var group = target.gameObject.GetComponent<CanvasGroup>();
        if (group != null) group.alpha = 0.2f + 0.8f * eased;
    }
}
