using BurgerCounter.Rules;

namespace BurgerCounter.Balance;

/// <summary>
/// Plays the game's rules (<see cref="Play"/>, the model the Game scene runs) as a <see cref="PlayerModel"/> would,
/// tick by tick and without a scene: picks a guest, reads the order, taps the pieces at the model's pace (now and then
/// a wrong one, then the trash and a new start), adds the drink and serves. Records every serve and departure with the
/// time it happened, counted from the first tap allowed.
/// </summary>
public sealed class RulesPlayer
{
    private readonly PlayerModel model;
    private readonly Random rng;
    private readonly PlayResult result;
    private PlaySlot? target;
    private long started = -1;
    private long due;
    private PlayInput? pending;
    private bool pendingMistake;
    private int seenServed, seenLeft;
    private bool wasFever;

    public RulesPlayer(PlayerModel model, int seed, PlayResult result)
    {
        this.model = model;
        this.result = result;
        rng = new Random(seed);
    }

    /// <summary>Seconds played since the first tap allowed.</summary>
    public double Clock(Play play) => started < 0 ? 0 : (play.Tick - started) * RulesInfo.TickSeconds;

    private static long Ticks(double seconds) => Math.Max(1, (long)Math.Ceiling(seconds / RulesInfo.TickSeconds - 1e-9));

    /// <summary>Plays until the play ends or <paramref name="maxSeconds"/> more of play time have passed.</summary>
    public void PlayUntilEnd(Play play, double maxSeconds)
    {
        play.Begin();
        while (play.isGameEnd && play.Outcome == null) play.Step();
        if (started < 0) started = due = play.Tick;
        long until = play.Tick + Ticks(maxSeconds);
        while (!play.isGameEnd && play.Tick < until)
        {
            if (play.Tick >= due) Act(play);
            play.Step();
            Observe(play);
        }
    }

    /// <summary>After a continue the counters may step back (a departure given back); follow them, and start at once.</summary>
    public void Resync(Play play)
    {
        seenServed = play.successGuest;
        seenLeft = play.failGuest;
        pending = null;
        due = play.Tick;
    }

    private void Act(Play play)
    {
        if (pending is { } tap)
        {
            pending = null;
            play.Apply(tap with { Tick = play.Tick });
            result.Taps++;
            if (pendingMistake) result.Mistakes++;
            due = play.Tick + 1;
            return;
        }
        var box = Target(play);
        if (box == null)
        {
            due = play.Tick + 2;
            return;
        }
        if (box != target)
        {
            target = box;
            if (model.ThinkSeconds > 0)
            {
                due = play.Tick + Ticks(model.ThinkSeconds * Jitter());
                return;
            }
        }
        var (next, mistake) = NextTap(play, box);
        pending = next;
        pendingMistake = mistake;
        // The tap lands a tap's time after it was chosen (less the tick this one took).
        due = play.Tick + Ticks(model.SecondsPerTap * Jitter()) - 1;
    }

    private void Observe(Play play)
    {
        float clock = (float)Clock(play);
        while (seenServed < play.successGuest) { seenServed++; result.Events.Add(new PlayEvent(clock, true, play.getGold)); }
        while (seenLeft < play.failGuest) { seenLeft++; result.Events.Add(new PlayEvent(clock, false, play.getGold)); }
        seenServed = play.successGuest;
        seenLeft = play.failGuest;
        result.MaxCombo = Math.Max(result.MaxCombo, play.comboCount);
        if (play.isFeverTime && !wasFever) result.Fevers++;
        wasFever = play.isFeverTime;
    }

    private double Jitter()
    {
        if (model.Spread <= 0) return 1;
        double u1 = 1 - rng.NextDouble(), u2 = rng.NextDouble();
        double z = Math.Sqrt(-2 * Math.Log(u1)) * Math.Cos(2 * Math.PI * u2);
        return Math.Exp(model.Spread * z - model.Spread * model.Spread / 2);
    }

    private static bool Waiting(PlaySlot b) => b.requestFoods.Count > 0;

    private static bool Fits(Play play, PlaySlot b)
    {
        var have = play.makeFoods;
        return have.Count > 0 && have.Count <= b.requestFoods.Count && have.SequenceEqual(b.requestFoods.Take(have.Count));
    }

    private static int TapsLeft(Play play, PlaySlot b)
    {
        var have = play.makeFoods;
        bool prefix = have.Count <= b.requestFoods.Count && have.SequenceEqual(b.requestFoods.Take(have.Count));
        int pieces = prefix ? b.requestFoods.Count - have.Count : b.requestFoods.Count + 1;
        return pieces + (b.isCoke && !play.isCoke ? 1 : 0) + 1;
    }

    /// <summary>The guest to build for: the current one while it waits, else a new pick by the model's rule.
    /// A burger in hand that fits a waiting guest is kept for that guest.</summary>
    private PlaySlot? Target(Play play)
    {
        if (target != null && Waiting(target)) return target;
        var waiting = play.slots.Where(Waiting).ToList();
        if (waiting.Count == 0) return null;
        var fitting = waiting.Where(b => Fits(play, b)).OrderBy(b => b.fRemainTime).FirstOrDefault();
        if (fitting != null) return fitting;
        switch (model.Choice)
        {
            case GuestChoice.Seat:
                return waiting.OrderBy(b => b.guestIndex).First();
            case GuestChoice.Shortest:
                return waiting.OrderBy(b => TapsLeft(play, b)).ThenBy(b => b.fRemainTime).First();
            case GuestChoice.Oldest:
                return waiting.OrderBy(b => b.fRemainTime).First();
            default:
                var byPatience = waiting.OrderBy(b => b.fRemainTime).ToList();
                var reachable = byPatience.FirstOrDefault(b => b.fRemainTime > model.ThinkSeconds + TapsLeft(play, b) * model.SecondsPerTap * 1.1);
                return reachable ?? byPatience.Last();
        }
    }

    /// <summary>The next tap for the target, and whether it is a wrong piece.</summary>
    private (PlayInput Tap, bool Mistake) NextTap(Play play, PlaySlot box)
    {
        var want = box.requestFoods;
        var have = play.makeFoods;
        bool prefix = have.Count <= want.Count && have.SequenceEqual(want.Take(have.Count));
        if (!prefix) return (new PlayInput(0, InputKind.Trash), false);
        if (have.Count < want.Count)
        {
            int food = want[have.Count];
            if (have.Count > 0 && model.MistakeRate > 0 && rng.NextDouble() < model.MistakeRate)
            {
                int need = play.Stage.NeedFood;
                var wrong = Enumerable.Range(2, Math.Max(0, need - 1)).Where(f => f != food).ToList();
                return (new PlayInput(0, InputKind.Food, wrong.Count > 0 ? wrong[rng.Next(wrong.Count)] : 1), true);
            }
            return (new PlayInput(0, InputKind.Food, food), false);
        }
        if (box.isCoke && !play.isCoke) return (new PlayInput(0, InputKind.Food, 8), false);
        return (new PlayInput(0, InputKind.Serve, box.guestIndex), false);
    }
}
