using System.Globalization;

namespace BurgerCounter.Game.Player;

/// <summary>Date-times of player rows: UTC, written as ISO 8601 with a zone designator.</summary>
public static class PlayerDates
{
    public static readonly DateTime Epoch1900 = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static string Write(DateTime t) => ToUtc(t).ToString("O", CultureInfo.InvariantCulture);

    public static DateTime ToUtc(DateTime t) => t.Kind switch
    {
        DateTimeKind.Utc => t,
        DateTimeKind.Local => t.ToUniversalTime(),
        _ => DateTime.SpecifyKind(t, DateTimeKind.Utc),
    };

    /// <summary>Parses a date-time; text without a zone is taken as UTC.</summary>
    public static bool TryParse(string text, out DateTime value)
    {
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out value))
        {
            value = DateTime.SpecifyKind(value, DateTimeKind.Utc);
            return true;
        }
        return false;
    }
}
