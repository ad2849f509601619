namespace BurgerCounter.Engine;

/// <summary>A source of monotonic seconds. The desktop uses the real clock; tests step it.</summary>
public interface IClock
{
    double Now { get; }
}

public sealed class RealClock : IClock
{
    private readonly System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();
    public double Now => watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told to.</summary>
public sealed class SteppedClock : IClock
{
    public double Now { get; private set; }
    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        Now += seconds;
    }
}

/// <summary>Frame timing, shaped like the usual engine API.</summary>
public static class Time
{
    private static TimeState S => EngineContext.Current.TimeState;

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float deltaTime => S.inFixedStep ? S.fixedDeltaTime : (float)S.deltaTime;
    public static float unscaledDeltaTime => (float)S.unscaledDeltaTime;
    public static float timeScale
    {
        get => S.timeScale;
        set => S.timeScale = value < 0 ? throw new ArgumentOutOfRangeException(nameof(value)) : value;
    }
    /// <summary>Scaled seconds since start, as of the beginning of this frame.</summary>
    public static float time => (float)(S.inFixedStep ? S.fixedTime : S.time);
    public static double timeAsDouble => S.inFixedStep ? S.fixedTime : S.time;
    public static float unscaledTime => (float)S.unscaledTime;
    public static float realtimeSinceStartup => (float)(EngineContext.Current.Clock.Now - S.startTime);
    public static float fixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = value; }
    public static float fixedTime => (float)S.fixedTime;
    public static float maximumDeltaTime { get => S.maximumDeltaTime; set => S.maximumDeltaTime = value; }
    public static int frameCount => S.frameCount;
    public static bool inFixedTimeStep => S.inFixedStep;
}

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
        double raw = Math.Max(0, now - lastClock);
        lastClock = now;
        frameCount++;
        unscaledDeltaTime = raw;
        unscaledTime += raw;
        deltaTime = Math.Min(raw, maximumDeltaTime) * timeScale;
        time += deltaTime;
    }
}
