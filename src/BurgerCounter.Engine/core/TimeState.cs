/*
 * Holds the clock values behind Time and advances them once per frame in BeginFrame, summing in
 * double so that small deltas are not lost as the totals grow.
 */
namespace BurgerCounter.Engine;

internal sealed class TimeState
{
    public double startTime;
    public double lastClock;
    public double deltaTime;
    public double unscaledDeltaTime;
    public double time;
    public double unscaledTime;
    public double fixedTime;
    public float timeScale = 1f;
    public float fixedDeltaTime = 0.02f;
    public float maximumDeltaTime = 1f / 3f;
    public int frameCount;
    public bool inFixedStep;

    /// <summary>Begins a frame at the given clock reading.</summary>
    public void BeginFrame(double now)
    {
        // A clock that steps back counts as no time passed.
        double raw = Math.Max(0, now - lastClock);
        lastClock = now;
        frameCount++;
        unscaledDeltaTime = raw;
        unscaledTime += raw;
        // Only scaled time is capped, and before scaling: a 0.5 s frame at scale 2 gives about
        // 0.667 s of deltaTime but 0.5 s unscaled.
        deltaTime = Math.Min(raw, maximumDeltaTime) * timeScale;
        time += deltaTime;
    }
}
