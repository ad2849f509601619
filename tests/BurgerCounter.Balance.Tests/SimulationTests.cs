/*
 * Runs the balance tool on the real game tables, from single plays up to a whole report. The first
 * test plays each seed twice, with and without a goal, and checks that OpenPlays reads the goal's
 * outcome out of the open play. The second follows one campaign over eight stages and checks its
 * unlocks and its gold. The last measures a very small set of plays, writes the report to a
 * temporary folder and reads the files back.
 */
using System.Text.Json;

namespace BurgerCounter.Balance.Tests;

/// <summary>The tool on the real game: open plays read as real ones, a short campaign, a tiny report.</summary>
public class SimulationTests
{
    /// <summary>
    /// Ingredient number to level, given both to NewPlayer and to the play job so that the two
    /// agree.
    /// </summary>
    private static readonly Dictionary<int, int> AllUnlocked = new() { [1] = 3, [2] = 3, [3] = 2, [4] = 1, [5] = 1, [6] = 1, [7] = 1, [8] = 1, [9] = 1 };

    /// <summary>A timed play goes the same way whatever its goal until the goal is met, so an open play tells the real outcome.</summary>
    [Theory]
    [InlineData("3")]
    [InlineData("21")]
    [InlineData("41")]
    [InlineData("43")]
    public void An_open_timed_play_reads_as_the_real_play_of_the_same_seed(string stage)
    {
        using var sim = new Simulator(Repo.Data);
        foreach (var model in new[] { PlayerModel.Casual, PlayerModel.Slow })
            for (int seed = 1; seed <= 4; seed++)
            {
                // Called again before the open play below, so both plays start from the same
                // levels and not from what the first one left.
                Simulator.NewPlayer(AllUnlocked);
                // No continues here, and the 0 passed last to OpenPlays.Won asks for the outcome
                // without them, so the two results can be compared.
                var real = sim.Play(new PlayJob { Stage = stage, Model = model with { Continues = 0 }, Seed = seed, Levels = AllUnlocked });
                Simulator.NewPlayer(AllUnlocked);
                var open = sim.Play(new PlayJob { Stage = stage, Model = model, Seed = seed, Levels = AllUnlocked, Open = true });
                Assert.NotNull(real.Won);
                Assert.Null(open.Won);
                // The goal comes from the real play (its type and two values) and is applied to
                // the open play afterwards.
                Assert.Equal(real.Won, OpenPlays.Won(open, real.GameType, real.Value0, real.Value1, 0));
                // Only game type 1 without AutoFinish has its served count compared as well.
                if (real.GameType == 1 && !real.AutoFinish) Assert.Equal(real.FirstServed, (int)OpenPlays.Result(open, 1, real.Value0, 0));
            }
    }

    [Fact]
    public void A_campaign_unlocks_before_it_plays_and_spends_only_what_it_earned()
    {
        using var sim = new Simulator(Repo.Data);
        var c = new Campaign(sim, PlayerModel.Casual, 1).Run(lastStage: 8);
        Assert.Equal(Enumerable.Range(1, 8), c.Stages.Select(s => s.Stage));
        Assert.Equal(0, c.StuckAt);
        Assert.All(c.Stages, s => Assert.True(s.Tries >= 1));
        var stages = sim.MapStages;
        foreach (var s in c.Stages)
        {
            // Starts at 2, so ingredient 1 is not checked; a stage with NeedFood 4 must have been
            // played with 2, 3 and 4 at level 1 or more.
            for (int f = 2; f <= stages.Single(x => x.Stage == s.Stage).NeedFood; f++) Assert.True(s.Levels.GetValueOrDefault(f) >= 1, $"stage {s.Stage} played without ingredient {f}");
            // No gold may appear or vanish: 300 earned, with 120 spent on stats and 50 on
            // boosters, must leave 130 in hand.
            Assert.True(s.SpentOnStats + s.SpentOnBoosters + s.GoldInHand == s.Earned, $"stage {s.Stage}: gold does not add up");
        }
        Assert.True(c.Stages[^1].SpentOnStats > 0);
        Assert.True(c.Plays >= 8);
    }

    [Fact]
    public void A_tiny_report_writes_the_page_its_charts_and_the_curve()
    {
        // A new name for each run, so files left by another run can't satisfy the checks.
        var folder = Path.Combine(Path.GetTempPath(), "bc-balance-" + Guid.NewGuid().ToString("N"));
        try
        {
            var o = new RunOptions
            {
                DataFolder = Repo.Data, Models = new List<PlayerModel> { PlayerModel.Good, PlayerModel.Casual, PlayerModel.Steady(1.0) }, CampaignSeeds = 1, StageSeeds = 3,
                SpecialSeeds = 1, TimeAttackSeeds = 1, Workers = 1, Stages = new HashSet<int> { 1, 2, 3 },
            };
            var m = Measurement.Run(o);
            // Three models, three stages and three seeds make 27 plays.
            Assert.Equal(3 * 3 * 3, m.MapPlays.Count);
            Assert.Equal(3 * 3, m.UpgradePlays.Count);
            var file = Path.Combine(folder, "balance.md");
            var text = new Report(m, "balance report --smoke", Repo.Data).Write(file);
            foreach (var section in new[] { "## The map curve", "## Economy", "## Special chapters", "## Time attack", "## Every map stage", "## What levels buy" }) Assert.Contains(section, text);
            foreach (var png in new[] { "win-rate", "win-rate-steady", "stars", "margin", "economy", "win-gold", "chapters", "time-attack" })
            {
                // Bytes 1 to 3 of a PNG file are the letters P, N and G. The length is tested
                // first, so a shorter file fails the assertion instead of the indexing.
                var bytes = File.ReadAllBytes(Path.Combine(folder, "balance", png + ".png"));
                Assert.True(bytes.Length > 5000 && bytes[1] == 'P' && bytes[2] == 'N' && bytes[3] == 'G', png + " is not a chart");
            }
            var curve = Curve.Read(Path.Combine(folder, "balance", "curve.json"));
            Assert.Equal(new[] { "1", "2", "3" }, curve.Stages.Select(s => s.Stage));
            Assert.Equal(Curve.FingerprintOf(Repo.Data), curve.Fingerprint);
            // The measurement goes through JSON with the worker pool's options and back, then is
            // compared with itself, so a field that Compare needs has to survive the trip.
            var saved = JsonSerializer.Deserialize<Measurement>(JsonSerializer.Serialize(m, WorkerPool.Json), WorkerPool.Json)!;
            Assert.Contains("| 1 |", Compare.Table(saved, m));
        }
        finally
        {
            // Runs after a failed assertion too; the folder may not exist yet if the measurement
            // itself failed.
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
