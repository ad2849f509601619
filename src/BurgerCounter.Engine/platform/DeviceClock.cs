namespace BurgerCounter.Engine;

/// <summary>
/// The current host's wall clock in UTC. Replaceable and shiftable so that tests and scripted play can move
/// calendar time (ticket recharge, daily resets) without waiting. The one place that reads the system's time.
/// </summary>
public static class DeviceClock
{
    public static TimeSpan Offset { get => Platform.Current.clockOffset; set => Platform.Current.clockOffset = value; }

    public static DateTime UtcNow => Platform.Current.UtcNow;

    /// <summary>The system's own time, never moved: for log stamps and file names, not for game rules.</summary>
    public static DateTime SystemUtcNow => ReadSystem();

    public static void Use(Func<DateTime> utcSource) => Platform.Current.clockSource = utcSource;

    public static void Reset()
    {
        var p = Platform.Current;
        p.clockSource = null;
        p.clockOffset = TimeSpan.Zero;
    }

#pragma warning disable RS0030 // the clock itself
    internal static DateTime ReadSystem() => DateTime.UtcNow;
#pragma warning restore RS0030
}
