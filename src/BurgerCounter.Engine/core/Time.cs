namespace BurgerCounter.Engine;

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
    public static float unscaledTime => (float)S.unscaledTime;
    public static float realtimeSinceStartup => (float)(EngineContext.Current.Clock.Now - S.startTime);
    public static float fixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = value; }
    public static float fixedTime => (float)S.fixedTime;
    public static float maximumDeltaTime { get => S.maximumDeltaTime; set => S.maximumDeltaTime = value; }
    public static int frameCount => S.frameCount;
    public static bool inFixedTimeStep => S.inFixedStep;
}
