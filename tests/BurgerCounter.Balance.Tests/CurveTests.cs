namespace BurgerCounter.Balance.Tests;

/// <summary>
/// The content check of the difficulty curve, without playing: docs/balance/curve.json is the tool's measurement of
/// the tables as they are (its fingerprint matches the map stages and stats). The curves fall without a flag (no stage
/// far below both neighbours, no band far below the one before) for the models named below, the good model wins every
/// stage, the casual one falls; levels bought win a slower model stages it lost; a time attack pays less a minute than
/// the map's first stages (for a model that wins them).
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
        Assert.All(PlayerModel.All, m => Assert.True(curve.Stages.All(s => s.Wins.ContainsKey(m.Name)), $"the curve has no first tries of {m.Name}"));
        // The expert, good and casual models and the steady paces up to 0.8 s a tap fall without a flag; the slower ones
        // (docs/balance.md names their flags) at least never lose more than 30 points from one band of ten stages to the next.
        var flags = Curve.Flags(curve.Stages);
        foreach (var model in new[] { "expert", "good", "casual", "steady0.6", "steady0.7", "steady0.8" })
            Assert.DoesNotContain(flags, f => f.StartsWith(model + ":"));
        foreach (var m in PlayerModel.All)
        {
            var bands = Curve.Bands(curve.Stages, m.Name);
            for (int i = 1; i < bands.Count; i++) Assert.True(bands[i - 1].Wins - bands[i].Wins <= 0.3, $"{m.Name}: stages {bands[i].Band} fall {100 * (bands[i - 1].Wins - bands[i].Wins):0} points");
        }
        Assert.All(curve.Stages, s => Assert.True(s.Good >= 0.9, $"stage {s.Stage}: the good model wins only {s.Good:P0} of first tries"));
        var casual = Curve.Bands(curve.Stages, "casual");
        Assert.True(casual[0].Wins >= 0.95 && casual[^1].Wins <= casual[0].Wins - 0.1, "the casual curve does not fall");
    }

    [Fact]
    public void Levels_win_slower_players_stages_and_a_time_attack_does_not_beat_the_map()
    {
        var curve = Curve.Read(File);
        Assert.Contains(curve.WonWithLevels, kv => kv.Value.Count >= 3);
        // Against the first map stages for every model that wins them; one that loses most of them earns little there either way.
        foreach (var (model, rates) in curve.GoldPerMinute.Where(kv => Curve.Bands(curve.Stages, kv.Key)[0].Wins >= 0.5))
        {
            Assert.True(rates[0] < rates[1], $"{model}: a time attack pays {rates[0]:0} gold a minute against {rates[1]:0} on the first map stages");
            Assert.True(rates[0] < rates[2] || rates[2] < rates[1], $"{model}: a time attack pays {rates[0]:0} gold a minute against {rates[2]:0} on the last map stages");
        }
    }
}
