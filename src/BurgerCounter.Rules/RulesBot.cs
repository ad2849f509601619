namespace BurgerCounter.Rules;

/// <summary>
/// A player of the rules themselves, for tests, tools and benchmarks: every few ticks it makes the next tap
/// toward the most urgent order (the guest with the least patience): the trash when the burger has gone wrong,
/// the next piece, the drink, then the serve. It plays as the game's play bot does on the counter.
/// </summary>
public sealed class RulesBot(int ticksPerTap)
{
    private PlaySlot? target;

    public int TicksPerTap { get; } = Math.Max(1, ticksPerTap);

    /// <summary>The tap to make now, or null while no guest waits.</summary>
    public PlayInput? Next(Play play)
    {
        if (target == null || target.requestFoods.Count == 0)
            target = play.slots.Where(s => s.requestFoods.Count > 0).OrderBy(s => s.fRemainTime).FirstOrDefault();
        if (target == null) return null;
        var want = target.requestFoods;
        var have = play.makeFoods;
        bool prefix = have.Count <= want.Count && have.SequenceEqual(want.Take(have.Count));
        if (!prefix) return new PlayInput(play.Tick, InputKind.Trash);
        if (have.Count < want.Count) return new PlayInput(play.Tick, InputKind.Food, want[have.Count]);
        if (target.isCoke && !play.isCoke) return new PlayInput(play.Tick, InputKind.Food, 8);
        return new PlayInput(play.Tick, InputKind.Serve, target.guestIndex);
    }

    /// <summary>Plays a setup to its end (a lost play continued once by advertisement and once by diamonds when
    /// <paramref name="continues"/>) and returns its replay.</summary>
    public Replay PlayToEnd(PlaySetup setup, bool continues = false, long maxTicks = RulesInfo.MaxTicks)
    {
        var play = new Play(setup);
        play.Begin();
        long due = TicksPerTap;
        while (play.Tick < maxTicks)
        {
            if (play.isGameEnd && play.Outcome is { } end)
            {
                if (!(continues && end.Won == false && !play.IsTimeAttack && (!play.isAdsReplay || !play.isDiaReplay))) break;
                play.OnItemReplay(isAds: !play.isAdsReplay);
            }
            else if (!play.isGameEnd && play.Tick >= due && Next(play) is { } tap)
            {
                play.Apply(tap);
                due = play.Tick + TicksPerTap;
            }
            play.Step();
        }
        return Replay.Of(play, "rules-bot", new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), ended: play.isGameEnd);
    }
}
