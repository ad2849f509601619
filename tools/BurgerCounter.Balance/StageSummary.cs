namespace BurgerCounter.Balance;

/// <summary>The plays of one model on one stage, summed up.</summary>
public sealed class StageSummary
{
    public string Stage { get; set; } = "";
    public string Model { get; set; } = "";
    public int GameType { get; set; }
    public int Value0 { get; set; }
    public int Value1 { get; set; }
    public int Plays { get; set; }

    /// <summary>Share of first plays won without a continue.</summary>
    public double WinRate { get; set; }

    /// <summary>Stars after three plays of the stage (each won play adds one), averaged over groups of three seeds.</summary>
    public double Stars { get; set; }
    public double ThreeStarShare { get; set; }
    public double MarginMedian { get; set; }
    public double MarginLow { get; set; }
    public double MarginHigh { get; set; }
    public double AutoFinishShare { get; set; }

    /// <summary>Of the timed plays that ended on the automatic finish, the mean share of the clock they had used.</summary>
    public double AutoFinishClockUsed { get; set; }
    public double LeftMean { get; set; }

    /// <summary>Share of plays with at least one departure.</summary>
    public double LeftShare { get; set; }
    public double GoldMean { get; set; }
    public double FeversMean { get; set; }

    public static StageSummary Of(IReadOnlyList<PlayResult> plays)
    {
        var first = plays[0];
        var margins = plays.Select(p => p.Margin).Order().ToList();
        var wins = plays.Select(p => p.Won == true ? 1 : 0).ToList();
        var triples = Enumerable.Range(0, wins.Count / 3).Select(i => wins.Skip(3 * i).Take(3).Sum()).ToList();
        return new StageSummary
        {
            Stage = first.Stage, Model = first.Model, GameType = first.GameType, Value0 = first.Value0, Value1 = first.Value1, Plays = plays.Count,
            WinRate = wins.Average(),
            Stars = triples.Count > 0 ? triples.Average() : 3 * wins.Average(),
            ThreeStarShare = triples.Count > 0 ? triples.Count(t => t == 3) / (double)triples.Count : Math.Pow(wins.Average(), 3),
            MarginMedian = Quantile(margins, 0.5),
            MarginLow = Quantile(margins, 0.1),
            MarginHigh = Quantile(margins, 0.9),
            AutoFinishShare = plays.Average(p => p.AutoFinish ? 1.0 : 0),
            AutoFinishClockUsed = plays.Where(p => p.AutoFinish && p.Continues == 0 && p.GameType is 1 or 2).Select(p => (double)p.Seconds / Math.Max(1, p.Clock)).DefaultIfEmpty(double.NaN).Average(),
            LeftMean = plays.Average(p => (double)p.FirstLeft),
            LeftShare = plays.Average(p => p.FirstLeft > 0 ? 1.0 : 0),
            GoldMean = plays.Average(p => (double)p.FirstGold),
            FeversMean = plays.Average(p => (double)p.Fevers),
        };
    }

    public static double Quantile(IReadOnlyList<double> sorted, double q)
    {
        if (sorted.Count == 0) return double.NaN;
        double pos = q * (sorted.Count - 1);
        int lo = (int)Math.Floor(pos), hi = (int)Math.Ceiling(pos);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }
}
