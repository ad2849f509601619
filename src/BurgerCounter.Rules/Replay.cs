namespace BurgerCounter.Rules;

/// <summary>
/// A recorded play: its setup (stage, stat rows, levels, boosters, seed), every input with its tick, the tick it
/// was recorded at and what the recording game saw then. Running it through the rules plays it again exactly.
/// The file form is <see cref="ReplayFile"/>.
/// </summary>
public sealed class Replay
{
    /// <summary>The most inputs a replay holds (a 90-second play has a few hundred).</summary>
    public const int MaxInputs = 20_000;

    /// <summary>The rules version of the build that recorded it.</summary>
    public int Rules { get; init; } = RulesInfo.Version;
    /// <summary>The recording game's version (for people; the rules version is what counts).</summary>
    public string Game { get; init; } = "";
    /// <summary>When the play started, UTC, as the recording game's clock read it.</summary>
    public DateTime PlayedAt { get; init; }
    public required PlaySetup Setup { get; init; }
    /// <summary>The ticks played when it was recorded.</summary>
    public long Ticks { get; init; }
    public IReadOnlyList<PlayInput> Inputs { get; init; } = Array.Empty<PlayInput>();
    /// <summary>What the play came to at its last end; null for a play left before it ended.</summary>
    public ReplayResult? Result { get; init; }

    /// <summary>The replay of a play as it stands (at its end, the outcome is part of it).</summary>
    public static Replay Of(Play play, string game, DateTime playedAt, bool ended) => new()
    {
        Game = game,
        PlayedAt = DateTime.SpecifyKind(playedAt, DateTimeKind.Utc),
        Setup = play.Setup,
        Ticks = play.Tick,
        Inputs = play.Inputs.ToArray(),
        Result = ended && play.Outcome is { } o ? ResultOf(o, play.EndDigest) : null,
    };

    public static ReplayResult ResultOf(PlayOutcome o, ulong digest) => new()
    {
        Won = o.Won, Gold = o.Gold, Served = o.Served, Departed = o.Departed, Digest = PlayDigest.Format(digest),
    };

    /// <summary>Plays the replay through the rules, to its last tick, showing it to <paramref name="observer"/> if given.</summary>
    public ReplayRun Run(IPlayObserver? observer = null)
    {
        if (Rules != RulesInfo.Version) throw ReplayFile.RulesMismatch(Rules);
        if (Ticks < 0 || Ticks > RulesInfo.MaxTicks) throw new ReplayException(ReplayProblem.TooLarge, $"A replay holds at most {RulesInfo.MaxTicks} ticks.");
        if (Inputs.Count > MaxInputs) throw new ReplayException(ReplayProblem.TooLarge, $"A replay holds at most {MaxInputs} inputs.");
        long last = 0;
        foreach (var i in Inputs)
        {
            if (i.Tick < last || i.Tick > Ticks) throw new ReplayException(ReplayProblem.InputsOutOfOrder, $"An input at tick {i.Tick} is out of order (the play has {Ticks} ticks).");
            last = i.Tick;
        }
        var run = new ReplayRun(new Play(Setup), observer);
        run.Play.Begin();
        int next = 0;
        while (true)
        {
            while (next < Inputs.Count && Inputs[next].Tick == run.Play.Tick)
                if (!run.Play.Apply(Inputs[next++])) run.Refused++;
            if (run.Play.Tick >= Ticks) break;
            run.Play.Step();
        }
        return run;
    }

    /// <summary>Runs the replay and holds it to what it says: every input taken, the play ended, and the same outcome and digest.</summary>
    public ReplayRun Check()
    {
        if (Result is not { } claimed) throw new ReplayException(ReplayProblem.NotEnded, "The replay is of a play that did not end.");
        var run = Run();
        if (run.Refused > 0) throw new ReplayException(ReplayProblem.InputRefused, $"{run.Refused} of the replay's inputs are not ones the rules take (a continue that was not offered, or a slot or food that does not exist).");
        if (!run.Play.isGameEnd || run.Outcome is not { } o) throw new ReplayException(ReplayProblem.NotEnded, $"The play has not ended by tick {Ticks}.");
        var got = ResultOf(o, run.Play.EndDigest);
        if (got != claimed)
            throw new ReplayException(ReplayProblem.Mismatch,
                $"The replay does not reproduce: it says {Describe(claimed)}, the rules make it {Describe(got)}.");
        return run;
    }

    private static string Describe(ReplayResult r) =>
        $"{(r.Won switch { true => "won", false => "lost", null => "score" })} {r.Gold} gold, {r.Served} served, {r.Departed} departed, digest {r.Digest}";
}
