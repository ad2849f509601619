namespace BurgerCounter.Balance.Tests;

/// <summary>
/// The content check of the difficulty curve, without playing: docs/balance/curve.json is the tool's measurement of
/// the tables as they are (its fingerprint matches the map stages and stats), every map stage is won by the good
/// model at its campaign's levels, and no stage's casual win rate lies beyond the bound below both neighbours.
/// </summary>
public class CurveTests
{
    private static readonly string File = Path.Combine(Repo.Root, "docs", "balance", "curve.json");

    [Fact]
    public void The_measured_curve_belongs_to_the_tables_and_keeps_its_rules()
    {
        var curve = Curve.Read(File);
        Assert.True(curve.Fingerprint == Curve.FingerprintOf(Repo.Data),
            "docs/balance/curve.json was measured on other map stages or stats: run `dotnet run -c Release --project tools/BurgerCounter.Balance -- report` and commit docs/balance*");
        var stages = curve.Stages.Select(s => int.Parse(s.Stage)).ToList();
        Assert.Equal(Enumerable.Range(1, stages.Count), stages);
        Assert.All(curve.Stages, s => Assert.True(s.Good >= 0.9, $"stage {s.Stage}: the good model wins only {s.Good:P0} of first tries"));
        Assert.Empty(Curve.Spikes(curve.Stages, "casual"));
        Assert.True(curve.Stages[0].Casual >= 0.9 && curve.Stages[^1].Casual <= 0.8, "the casual curve does not fall");
    }
}
