/*
 * Lets a bot play random set-ups to the end, then runs the recorded inputs again and compares
 * outcome, end digest and tick count with the recording. RandomPlay supplies the set-ups, RulesBot
 * turns them into replays, and SamePlay judges a rerun. The last test goes the other way and
 * expects Check to throw for edited inputs. The random generators have fixed seeds, so a failing
 * play comes back on the next run.
 */
namespace BurgerCounter.Rules.Tests;

/// <summary>The same replay makes the same play: after a JSON round trip and compressed, over a thousand bot plays
/// of random seeds, stages, levels, boosters and paces; and a replay changed by one tick is never taken as the original.</summary>
public class DeterminismTests
{
    /// <summary>A random play: any stage, levels from nothing to high, any boosters, a pace from hurried to slow, continues or not.</summary>
    private static (PlaySetup Setup, int Pace, bool Continues) RandomPlay(Random r)
    {
        var stage = ShippedContent.Stages[r.Next(ShippedContent.Stages.Count)];
        // About two thirds of the stats get a level from 0 to 24; the others are left out
        // altogether, so missing entries are tried too.
        var levels = new Dictionary<int, int>();
        foreach (var s in ShippedContent.Stats)
            if (r.Next(3) > 0) levels[s.Type] = r.Next(0, 25);
        // Time-attack stages get no boosters; elsewhere each of the three is taken one time in
        // four.
        var boosters = stage.IsTimeAttack ? Array.Empty<int>() : new[] { 1, 2, 3 }.Where(_ => r.Next(4) == 0).ToArray();
        return (ShippedContent.Setup(stage, r.Next(), levels, boosters), r.Next(6, 45), r.Next(2) == 0);
    }

    /// <summary>
    /// The result is built anew from the rerun's outcome and digest, so it does not lean on the
    /// result stored in the replay.
    /// </summary>
    private static void SamePlay(Replay expected, ReplayRun got)
    {
        Assert.NotNull(got.Outcome);
        Assert.Equal(expected.Result, Replay.ResultOf(got.Outcome!, got.Play.EndDigest));
        Assert.Equal(expected.Ticks, got.Play.Tick);
    }

    [Fact]
    public void A_thousand_bot_plays_over_random_seeds_and_stages_replay_bit_exactly()
    {
        var r = new Random(20261222);
        var stages = new HashSet<string>();
        int won = 0, lost = 0, scored = 0, continued = 0;
        for (int i = 0; i < 1000; i++)
        {
            var (setup, pace, continues) = RandomPlay(r);
            var replay = new RulesBot(pace).PlayToEnd(setup, continues);
            Assert.NotNull(replay.Result);
            stages.Add(setup.Stage.Chapter + setup.Stage.Stage);
            if (replay.Inputs.Any(x => x.Kind is InputKind.ContinueAd or InputKind.ContinueDia)) continued++;
            // Won has three states: true, false, and null for a play that only ends in a score.
            switch (replay.Result!.Won)
            {
                case true: won++; break;
                case false: lost++; break;
                default: scored++; break;
            }
            // The same replay is checked as it is in memory, then after plain text, then after
            // compression, so a failure tells which form lost something.
            SamePlay(replay, replay.Check());
            SamePlay(replay, ReplayFile.Parse(ReplayFile.Write(replay)).Check());
            SamePlay(replay, ReplayFile.Read(ReplayFile.Compress(replay)).Check());
        }
        // The sample covers what the rules do: wins, losses, scores and continues over most stages.
        Assert.True(stages.Count > ShippedContent.Stages.Count / 2, $"only {stages.Count} stages played");
        Assert.True(won > 0 && lost > 0 && scored > 0 && continued > 0, $"won {won}, lost {lost}, scored {scored}, continued {continued}");
    }

    [Fact]
    public void A_replay_is_the_same_play_in_every_copy_of_the_rules_and_its_json_round_trip_is_the_same_file()
    {
        var replay = new RulesBot(14).PlayToEnd(ShippedContent.Setup(ShippedContent.TimeAttack(PlayType.StatMode), 4242));
        var text = ReplayFile.Write(replay);
        // Writing, parsing and writing again must give identical text, so no field may be dropped
        // or reformatted on the way.
        Assert.Equal(text, ReplayFile.Write(ReplayFile.Parse(text)));
        var first = replay.Run();
        var second = ReplayFile.Parse(text).Run();
        Assert.Equal(first.Play.getGold, second.Play.getGold);
        Assert.Equal(first.Play.Digest, second.Play.Digest);
        Assert.True(first.Play.getGold > 0);
    }

    [Fact]
    public void A_one_tick_change_to_any_input_changes_the_play_or_is_refused_never_passes_as_the_original()
    {
        var r = new Random(77);
        for (int n = 0; n < 12; n++)
        {
            var (setup, pace, continues) = RandomPlay(r);
            var replay = new RulesBot(pace).PlayToEnd(setup, continues);
            var inputs = replay.Inputs;
            // Samples the inputs evenly instead of trying them all: 40 inputs give a step of 2 and
            // 20 positions, and fewer than 30 are all tried. Each is moved one tick earlier and
            // one later.
            for (int i = 0; i < inputs.Count; i += Math.Max(1, inputs.Count / 15))
                foreach (var delta in new[] { -1, 1 })
                {
                    var moved = inputs.ToArray();
                    moved[i] = moved[i] with { Tick = moved[i].Tick + delta };
                    // Only the inputs differ; the set-up, tick count and claimed result stay, so
                    // Check has to find the change by playing.
                    var edited = new Replay { Setup = replay.Setup, Ticks = replay.Ticks, Inputs = moved, Result = replay.Result, PlayedAt = replay.PlayedAt, Game = replay.Game };
                    var e = Assert.Throws<ReplayException>(() => edited.Check());
                    // Which problem comes up depends on the move: the order can break, the rules
                    // can refuse the input, the play may not end, or it ends differently.
                    Assert.Contains(e.Problem, new[] { ReplayProblem.Mismatch, ReplayProblem.InputsOutOfOrder, ReplayProblem.InputRefused, ReplayProblem.NotEnded });
                }
        }
    }
}
