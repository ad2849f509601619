using System.Globalization;

namespace BurgerCounter.Service.Storage;

/// <summary>Stored times are UTC unix milliseconds; replies show them as ISO 8601 with a Z.</summary>
internal static class TimeText
{
    public static long ToMs(DateTime utc) => new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)).ToUnixTimeMilliseconds();

    public static DateTime FromMs(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime;

    public static string Iso(DateTime utc) => DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    public static string IsoMs(long ms) => Iso(FromMs(ms));

    /// <summary>The monthly period key, e.g. "2026-12".</summary>
    public static string Month(DateTime utc) => utc.ToString("yyyy-MM", CultureInfo.InvariantCulture);

    public static bool TryParseMonth(string text, out DateTime firstDay) =>
        DateTime.TryParseExact(text, "yyyy-MM", CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out firstDay);
}
