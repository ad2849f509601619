namespace BurgerCounter.Engine;

/// <summary>
/// Waits on a host for a condition, one frame at a time. Simulated time bounds the wait as the caller asks;
/// real time bounds it as well, so a stepped host whose frames have stopped making progress gives up with a
/// message instead of spinning for ever.
/// </summary>
public static class FrameWait
{
    /// <summary>The real time every wait may take before any game time is counted.</summary>
    public static readonly TimeSpan DefaultRealTimeLimit = TimeSpan.FromSeconds(60);

    /// <summary>Real seconds allowed per second of game time waited for: a window under heavy load draws
    /// well below real time, and only a wait that has stopped making progress should give up.</summary>
    public const double DefaultRealSecondsPerGameSecond = 5;

    /// <summary>The real-time bound of a wait of the given game seconds.</summary>
    public static TimeSpan RealLimit(TimeSpan baseLimit, double realPerGameSecond, double gameSeconds)
        => baseLimit + TimeSpan.FromSeconds(Math.Max(0, gameSeconds) * realPerGameSecond);

    /// <summary>Runs frames until the condition holds: true when it does, false when the simulated seconds run
    /// out; throws <see cref="DriverException"/> naming <paramref name="what"/> when real time runs out.</summary>
    public static bool Until(IFrameHost host, Func<bool> condition, double timeoutSeconds, string? what, TimeSpan realTimeLimit)
    {
        var bound = new RealTimeBound(realTimeLimit);
        double waited = 0;
        while (!condition())
        {
            if (waited >= timeoutSeconds) return false;
            if (bound.Exceeded)
                throw new DriverException($"gave up waiting for {what ?? "a condition"} after {bound.Elapsed.TotalSeconds:0.#} s of real time " +
                                          $"({waited:0.#} of {timeoutSeconds:0.#} s of game time)");
            host.Step(host.FrameStep);
            waited += host.FrameStep;
        }
        return true;
    }
}
