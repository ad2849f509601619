namespace BurgerCounter.Engine;

/// <summary>
/// The device's wall clock in UTC. Replaceable and shiftable so that tests and scripted play can move
/// calendar time (ticket recharge, daily resets) without waiting.
/// </summary>
public static class DeviceClock
{
    private static Func<DateTime> source = () => DateTime.UtcNow;

    public static TimeSpan Offset { get; set; }

    public static DateTime UtcNow => DateTime.SpecifyKind(source() + Offset, DateTimeKind.Utc);

    public static void Use(Func<DateTime> utcSource) => source = utcSource;

    public static void Reset()
    {
        source = () => DateTime.UtcNow;
        Offset = TimeSpan.Zero;
    }
}
