/*
 * Rebuilds its own layout and the listed ones once, at Start or after waitTime seconds.
 */
namespace BurgerCounter.Game.UI;

/// <summary>Lays its rectangles out again once their content has settled.</summary>
public sealed class LayoutReflash : Component
{
    public List<RectTransform> transLayouts = new();
    public float waitTime;

    protected override void Start()
    {
        // The delay follows scaled time, and AddTo ties the timer to this component's life.
        if (waitTime <= 0) Reflash();
        else Observable.Timer(TimeSpan.FromSeconds(waitTime), EngineContext.Current.ScaledTime).Subscribe(_ => Reflash()).AddTo(this);
    }

    private void Reflash()
    {
        // Its own transform goes first; listed rectangles destroyed meanwhile are skipped.
        LayoutSystem.ForceRebuildLayoutImmediate(transform);
        foreach (var rt in transLayouts)
            if (rt.IsAlive()) LayoutSystem.ForceRebuildLayoutImmediate(rt);
    }
}
