namespace BurgerCounter.Rules;

/// <summary>
/// One play's rules: the guests and their orders, the burger built from taps, serving and scoring with the stat
/// levels, combo and fever, the clock, continues and the end. Stepped one tick at a time (<see cref="RulesInfo.TickSeconds"/>)
/// and drawn from the seeded source only, so the same setup and the same inputs at the same ticks give the same
/// play wherever it runs. What the player sees is told to the <see cref="Observer"/>.
/// </summary>
public sealed partial class Play
{
    private static readonly IPlayObserver Quiet = new QuietObserver();

    private readonly PlayRandom random;
    private readonly RoutineList routines = new(RulesInfo.TickSeconds);
    private readonly List<PlayInput> inputs = new();
    private PlayDigest digest;
    private bool begun;
    private bool stepping;
    private Routine? comboWaitCour;

    public Play(PlaySetup setup)
    {
        Setup = setup;
        Stage = setup.Stage;
        random = new PlayRandom(setup.Seed);
        var cokeStat = setup.Stat(StatTypes.CokePercent);
        if (cokeStat is { } c) cokePercent = Stage.IsTimeAttack ? c.Default : (float)c.ValueAt(setup.Level(c.Type));
        foreach (var id in setup.Boosters)
        {
            if (id == Boosters.GoldPlus) isGoldPlusItem = true;
            else if (id == Boosters.TimePlus) isTimePlusItem = true;
            else if (id == Boosters.GuestFail) isGuestFailItem = true;
        }
        var s = Stage;
        switch (Stage.Type)
        {
            case PlayType.TimeCount:
            case PlayType.TimeGold:
                currentTime = s.Value0 + (isTimePlusItem ? 20 : 0);
                lastGuest = 1000;
                break;
            case PlayType.CountCount:
            case PlayType.CountGold:
                currentTime = 1_000_000;
                lastGuest = s.Value0 + (isTimePlusItem ? 3 : 0);
                break;
            default:
                currentTime = s.Value0;
                lastGuest = 1000;
                break;
        }
        if (setup.Stat(StatTypes.TimeAdd) is { } t) currentTime += (float)t.ValueAt(setup.Level(t.Type));
        slots = new[] { new PlaySlot(1), new PlaySlot(2), new PlaySlot(3) };
    }

    public PlaySetup Setup { get; }
    public StageRules Stage { get; }
    public PlayType Type => Stage.Type;
    public bool IsTimeAttack => Stage.IsTimeAttack;

    /// <summary>Whether the play ends after a number of guests (its first value) rather than on the clock.</summary>
    public bool EndsOnGuestCount => Stage.EndsOnGuestCount;

    /// <summary>Whoever shows the play; nobody by default.</summary>
    public IPlayObserver Observer { get; set; } = Quiet;

    /// <summary>Ticks played so far (during a step, the tick being played).</summary>
    public long Tick { get; private set; }

    /// <summary>Every input taken, in order, with its tick: with the setup, the play's replay.</summary>
    public IReadOnlyList<PlayInput> Inputs => inputs;

    /// <summary>The hash of the inputs and of what they brought about, tick by tick.</summary>
    public ulong Digest => digest.Value;

    /// <summary>The digest as it was at the play's last end (what a replay's result holds).</summary>
    public ulong EndDigest { get; private set; }

    /// <summary>Inputs the rules could not take (a continue that was not offered, a slot or food that does not exist).</summary>
    public int RefusedInputs { get; private set; }

    /// <summary>Set when the play was changed from outside its inputs (tests and tools seat orders by hand): its inputs no longer describe it.</summary>
    public bool Altered { get; private set; }

    /// <summary>The last end of the play; null while it has not ended.</summary>
    public PlayOutcome? Outcome { get; private set; }

    public readonly PlaySlot[] slots;
    public readonly List<int> makeFoods = new();
    public float currentTime;
    public bool isGameEnd = true;
    public int lastGuest;
    public int getGold;
    public int successGuest, failGuest;
    public bool isAdsReplay, isDiaReplay;
    public int comboCount;
    public bool isFeverTime;
    public float comboWaitTimeMax = 7;
    public float fWaitCombo;
    /// <summary>What is left of the fever, for its gauge.</summary>
    public float feverLeft;
    public float cokePercent;
    public bool isGoldPlusItem, isTimePlusItem, isGuestFailItem;
    public bool isBread, isCoke, isMakeDone;
    /// <summary>The next guest seated orders a drink whatever the drink chance (the first-play lesson).</summary>
    public bool drinkForNextGuest;
    /// <summary>A goal with a threshold was reached: the finish button shows (and stays).</summary>
    public bool finishShown;

    public bool ComboWindowOpen => comboWaitCour != null;

    public PlaySlot? Slot(int guestIndex) => guestIndex is >= 1 and <= 3 ? slots[guestIndex - 1] : null;

    /// <summary>Starts the play: the ready/go sequence, then the guests and the clock.</summary>
    public void Begin()
    {
        if (begun) return;
        begun = true;
        routines.Start(0, ReadyGo(), 0);
    }

    /// <summary>One tick of play time.</summary>
    public void Step()
    {
        if (!begun) Begin();
        Tick++;
        stepping = true;
        try { routines.Resume(Tick); }
        finally { stepping = false; }
    }

    /// <summary>Steps until the tick count reaches <paramref name="tick"/>.</summary>
    public void StepTo(long tick)
    {
        while (Tick < tick) Step();
    }

    // A routine begun in a tick waits from the next; one begun by an input (between ticks) waits from the one after the next,
    // as a routine started in a frame's input is first resumed in the frame after.
    private Routine StartRoutine(int owner, IEnumerator<float> body) => routines.Start(owner, body, stepping ? Tick : Tick + 1);

    private void Note(long a, long b = 0)
    {
        digest.Add(Tick);
        digest.Add(a);
        digest.Add(b);
    }

    /// <summary>The value of a piece of each food number (and of the drink), worked out once: the rows and levels do not change in a play.</summary>
    private int[]? pieceValues;

    private int PieceValue(int food)
    {
        if (pieceValues == null)
        {
            pieceValues = new int[StatTypes.Coke + 1];
            for (int f = 1; f <= StatTypes.Coke; f++)
                if (Setup.Stat(f) is { } s) pieceValues[f] = IsTimeAttack ? s.Default : (int)Math.Truncate(s.ValueAt(Setup.Level(s.Type)));
        }
        return food is >= 1 and <= StatTypes.Coke ? pieceValues[food] : 0;
    }

    private static int AddGold(int amount, long change) => (int)Math.Clamp(amount + change, 0, int.MaxValue);

    /// <summary>The counters changed: the finish button once a threshold goal is reached, the view told, and the play
    /// ended once the goal is passed by half again. A rule, run only by the rules' own steps; a view refresh never ends a play.</summary>
    private void CheckGoals()
    {
        var s = Stage;
        switch (Type)
        {
            case PlayType.TimeCount:
                if (successGuest >= s.Value1) finishShown = true;
                Observer.CountersChanged();
                if (s.Value1 * 1.5 <= successGuest) OnGameEnd();
                break;
            case PlayType.TimeGold:
            case PlayType.CountGold:
                if (getGold >= s.Value1) finishShown = true;
                Observer.CountersChanged();
                if (s.Value1 * 1.5 <= getGold) OnGameEnd();
                break;
            default:
                Observer.CountersChanged();
                break;
        }
    }

    /// <summary>Ends the play once: decides the outcome and tells the observer.</summary>
    public void OnGameEnd()
    {
        if (isGameEnd) return;
        isGameEnd = true;
        var s = Stage;
        bool? won = Type switch
        {
            PlayType.TimeCount => successGuest >= s.Value1,
            PlayType.TimeGold => getGold >= s.Value1,
            PlayType.CountCount => failGuest <= s.Value1,
            PlayType.CountGold => getGold >= s.Value1,
            _ => null,
        };
        Outcome = new PlayOutcome
        {
            Won = won, Gold = getGold, Served = successGuest, Departed = failGuest, GuestsLeft = lastGuest, RemainTime = currentTime, Tick = Tick,
        };
        Note('#', won switch { true => 1, false => 2, null => 3 });
        EndDigest = digest.Value;
        Observer.Ended(Outcome);
    }

    private sealed class QuietObserver : IPlayObserver { }
}
