using BurgerCounter.Engine;
using BurgerCounter.Game.Dev;
using BurgerCounter.Game.Gameplay;

namespace BurgerCounter.Balance;

/// <summary>
/// Plays the running stage through the UI as a <see cref="PlayerModel"/> would: picks a guest, reads the order,
/// taps the pieces at the model's pace (now and then a wrong one, then the trash and a new start), adds the drink
/// and taps the guest. Records every serve and departure with the time it happened.
/// </summary>
public sealed class ModelBot
{
    private readonly UiDriver driver;
    private readonly PlayerModel model;
    private readonly Random rng;
    private readonly float frame;
    private readonly PlayResult result;
    private UIOrderBox? target;
    private double clock;
    private int seenServed, seenLeft;
    private bool wasFever;

    public ModelBot(UiDriver driver, PlayerModel model, int seed, PlayResult result)
    {
        this.driver = driver;
        this.model = model;
        this.result = result;
        rng = new Random(seed);
        frame = driver.Host.FrameStep;
    }

    /// <summary>Plays until the play ends or the game time runs out; the clock counts from the first tap allowed.</summary>
    public void PlayUntilEnd(GameManager gm, double maxSeconds)
    {
        double until = clock + maxSeconds;
        while (!gm.isGameEnd && clock < until)
        {
            var box = Target(gm);
            if (box == null)
            {
                Wait(gm, 2 * frame);
                continue;
            }
            if (box != target)
            {
                target = box;
                Wait(gm, model.ThinkSeconds * Jitter());
                continue;
            }
            var (path, mistake) = NextTap(gm, box);
            if (path == null)
            {
                Wait(gm, frame);
                continue;
            }
            double t = model.SecondsPerTap * Jitter();
            Wait(gm, Math.Max(0, t - 2 * frame));
            if (gm.isGameEnd) break;
            try
            {
                driver.Tap(path);
                result.Taps++;
                if (mistake) result.Mistakes++;
            }
            catch (DriverException)
            {
                // The box emptied (its guest left) in the same frame; the next choice sees it.
            }
            Advance(gm, 2 * frame);
        }
    }

    private double Jitter()
    {
        if (model.Spread <= 0) return 1;
        double u1 = 1 - rng.NextDouble(), u2 = rng.NextDouble();
        double z = Math.Sqrt(-2 * Math.Log(u1)) * Math.Cos(2 * Math.PI * u2);
        return Math.Exp(model.Spread * z - model.Spread * model.Spread / 2);
    }

    private void Wait(GameManager gm, double seconds)
    {
        int n = (int)Math.Ceiling(seconds / frame - 1e-9);
        for (int i = 0; i < n && !gm.isGameEnd; i++)
        {
            driver.Host.Step(frame);
            Advance(gm, frame);
        }
    }

    private void Advance(GameManager gm, double seconds)
    {
        clock += seconds;
        while (seenServed < gm.successGuest) { seenServed++; result.Events.Add(new PlayEvent((float)clock, true, gm.getGold)); }
        while (seenLeft < gm.failGuest) { seenLeft++; result.Events.Add(new PlayEvent((float)clock, false, gm.getGold)); }
        seenServed = gm.successGuest;
        seenLeft = gm.failGuest;
        result.MaxCombo = Math.Max(result.MaxCombo, gm.comboCount);
        if (gm.isFeverTime && !wasFever) result.Fevers++;
        wasFever = gm.isFeverTime;
    }

    /// <summary>After a continue the counters may step back (a departure given back); follow them.</summary>
    public void Resync(GameManager gm)
    {
        seenServed = gm.successGuest;
        seenLeft = gm.failGuest;
    }

    public double Clock => clock;

    private static bool Waiting(UIOrderBox b) => b.gameObject.activeInHierarchy && b.requestFoods.Count > 0;

    private int TapsLeft(GameManager gm, UIOrderBox b)
    {
        var have = gm.makeFoods;
        bool prefix = have.Count <= b.requestFoods.Count && have.SequenceEqual(b.requestFoods.Take(have.Count));
        int pieces = prefix ? b.requestFoods.Count - have.Count : b.requestFoods.Count + 1;
        return pieces + (b.isCoke && !gm.isCoke ? 1 : 0) + 1;
    }

    private bool Fits(GameManager gm, UIOrderBox b)
    {
        var have = gm.makeFoods;
        return have.Count > 0 && have.Count <= b.requestFoods.Count && have.SequenceEqual(b.requestFoods.Take(have.Count));
    }

    /// <summary>The guest to build for: the current one while it waits, else a new pick by the model's rule.
    /// A burger in hand that fits a waiting guest is kept for that guest.</summary>
    private UIOrderBox? Target(GameManager gm)
    {
        if (target != null && Waiting(target)) return target;
        var waiting = gm.uIOrderBoxes.Where(Waiting).ToList();
        if (waiting.Count == 0) return null;
        var fitting = waiting.Where(b => Fits(gm, b)).OrderBy(b => b.fRemainTime).FirstOrDefault();
        if (fitting != null) return fitting;
        switch (model.Choice)
        {
            case GuestChoice.Seat:
                return waiting.OrderBy(b => b.guestIndex).First();
            case GuestChoice.Shortest:
                return waiting.OrderBy(b => TapsLeft(gm, b)).ThenBy(b => b.fRemainTime).First();
            case GuestChoice.Oldest:
                return waiting.OrderBy(b => b.fRemainTime).First();
            default:
                var byPatience = waiting.OrderBy(b => b.fRemainTime).ToList();
                var reachable = byPatience.FirstOrDefault(b => b.fRemainTime > model.ThinkSeconds + TapsLeft(gm, b) * model.SecondsPerTap * 1.1);
                return reachable ?? byPatience.Last();
        }
    }

    /// <summary>The next tap for the target, and whether it is a wrong piece.</summary>
    private (string? Path, bool Mistake) NextTap(GameManager gm, UIOrderBox box)
    {
        var want = box.requestFoods;
        var have = gm.makeFoods;
        bool prefix = have.Count <= want.Count && have.SequenceEqual(want.Take(have.Count));
        if (!prefix) return (PlayBot.TrashPath, false);
        if (have.Count < want.Count)
        {
            int food = want[have.Count];
            if (have.Count > 0 && rng.NextDouble() < model.MistakeRate)
            {
                int need = gm.stageDataJson?.NeedFood ?? 2;
                var wrong = Enumerable.Range(2, Math.Max(0, need - 1)).Where(f => f != food).ToList();
                return (PlayBot.FoodButton(wrong.Count > 0 ? wrong[rng.Next(wrong.Count)] : 1), true);
            }
            return (PlayBot.FoodButton(food), false);
        }
        if (box.isCoke && !gm.isCoke) return (PlayBot.FoodButton(8), false);
        return (PlayBot.BoxPath(box.guestIndex), false);
    }
}
