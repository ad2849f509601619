namespace BurgerCounter.Game.Core;

/// <summary>
/// Amounts the player owns (currencies, tickets, boosters, counters) stop at their limits instead of
/// wrapping: a credit at the top of the range keeps the top, a debit below zero keeps zero.
/// </summary>
public static class Saturating
{
    /// <summary>The largest whole number a counter (a double) holds exactly.</summary>
    public const double MaxCounter = 9_007_199_254_740_991;

    public static int Add(int amount, long change) => (int)Math.Clamp(amount + change, 0, int.MaxValue);

    public static double AddCounter(double value, double change)
    {
        var sum = value + change;
        return double.IsNaN(sum) ? value : Math.Clamp(sum, 0, MaxCounter);
    }
}
