namespace BurgerCounter.Engine;

/// <summary>
/// The device's wall clock in UTC. Replaceable and shiftable so that tests and scripted play can move
/// calendar time (ticket recharge, daily resets) without waiting. The one place that reads the system's time.
/// </summary>
public static class DeviceClock
{
    private static Func<DateTime> source = ReadSystem;

    public static TimeSpan Offset { get; set; }

    public static DateTime UtcNow => DateTime.SpecifyKind(source() + Offset, DateTimeKind.Utc);

    /// <summary>The system's own time, never moved: for log stamps and file names, not for game rules.</summary>
    public static DateTime SystemUtcNow => ReadSystem();

    public static void Use(Func<DateTime> utcSource) => source = utcSource;

    public static void Reset()
    {
        source = ReadSystem;
        Offset = TimeSpan.Zero;
    }

#pragma warning disable RS0030 // the clock itself
    private static DateTime ReadSystem() => DateTime.UtcNow;
#pragma warning restore RS0030
}
