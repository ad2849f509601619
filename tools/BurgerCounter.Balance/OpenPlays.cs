namespace BurgerCounter.Balance;

/// <summary>
/// Reads open plays (goal out of reach, longer or with more guests) as the plays of any goal: whether a play with
/// these values would have been won, and what it would have scored.
/// </summary>
public static class OpenPlays
{
    /// <summary>The first play's result under these values: serves (TimeCount), gold (TimeGold, CountGold) or departures (CountCount).</summary>
    public static double Result(PlayResult open, int type, int value0, double bonusSeconds)
    {
        var events = open.Events;
        switch (type)
        {
            case 1:
                return events.Count(e => e.Served && e.Time < value0 + bonusSeconds);
            case 2:
                return events.Where(e => e.Time < value0 + bonusSeconds).Select(e => e.Gold).DefaultIfEmpty(0).Max();
            case 3:
                return events.Take(value0).Count(e => !e.Served);
            default:
                return events.Take(value0).Select(e => e.Gold).DefaultIfEmpty(0).Max();
        }
    }

    public static bool Won(PlayResult open, int type, int value0, int value1, double bonusSeconds)
    {
        double r = Result(open, type, value0, bonusSeconds);
        return type == 3 ? r <= value1 : r >= value1;
    }

    public static double WinRate(IReadOnlyList<PlayResult> open, int type, int value0, int value1, double bonusSeconds)
        => open.Average(p => Won(p, type, value0, value1, bonusSeconds) ? 1.0 : 0);
}
