namespace BurgerCounter.Rules;

/// <summary>A replay played through the rules: the play as it stands at the replay's last tick, and its last end.</summary>
public sealed class ReplayRun : IPlayObserver
{
    public ReplayRun(Play play, IPlayObserver? observer)
    {
        Play = play;
        play.Observer = observer == null ? this : new Both(this, observer);
    }

    public Play Play { get; }
    /// <summary>The outcome of the play's last end; null when it never ended.</summary>
    public PlayOutcome? Outcome { get; private set; }
    /// <summary>Inputs the rules did not take.</summary>
    public int Refused { get; set; }

    void IPlayObserver.Ended(PlayOutcome outcome)
    {
        Outcome = outcome;
    }

    /// <summary>Tells both: the run first (it notes the end), then whoever shows the play.</summary>
    private sealed class Both(ReplayRun run, IPlayObserver shown) : IPlayObserver
    {
        void IPlayObserver.ReadyShown() => shown.ReadyShown();
        void IPlayObserver.GoShown() => shown.GoShown();
        void IPlayObserver.Started() => shown.Started();
        void IPlayObserver.ClockShown(float seconds) => shown.ClockShown(seconds);
        void IPlayObserver.CountersChanged() => shown.CountersChanged();
        void IPlayObserver.SlotShown(int slot) => shown.SlotShown(slot);
        void IPlayObserver.GuestSeated(int slot, int look) => shown.GuestSeated(slot, look);
        void IPlayObserver.GuestLeft(int slot) => shown.GuestLeft(slot);
        void IPlayObserver.GuestServed(int slot) => shown.GuestServed(slot);
        void IPlayObserver.SlotCleared(int slot) => shown.SlotCleared(slot);
        void IPlayObserver.PiecePlaced(int food, bool top) => shown.PiecePlaced(food, top);
        void IPlayObserver.BunFirst() => shown.BunFirst();
        void IPlayObserver.BurgerCleared() => shown.BurgerCleared();
        void IPlayObserver.DrinkOnCounter(bool on) => shown.DrinkOnCounter(on);
        void IPlayObserver.Combo(int count) => shown.Combo(count);
        void IPlayObserver.ComboWindowOpened() => shown.ComboWindowOpened();
        void IPlayObserver.ComboWindowClosed() => shown.ComboWindowClosed();
        void IPlayObserver.FeverStarted() => shown.FeverStarted();
        void IPlayObserver.FeverShown() => shown.FeverShown();
        void IPlayObserver.FeverServe() => shown.FeverServe();
        void IPlayObserver.FeverEnded() => shown.FeverEnded();
        void IPlayObserver.Sold() => shown.Sold();

        void IPlayObserver.Ended(PlayOutcome outcome)
        {
            ((IPlayObserver)run).Ended(outcome);
            shown.Ended(outcome);
        }
    }
}
