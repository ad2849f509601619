namespace BurgerCounter.Rules;

/// <summary>
/// What a play tells whoever shows it, at the moment it happens. Every member does nothing by default, so a
/// verifier runs the rules with no observer at all.
/// </summary>
public interface IPlayObserver
{
    /// <summary>The ready sign (the play starts in a moment).</summary>
    void ReadyShown() { }
    /// <summary>The go sign, after the counters were refreshed.</summary>
    void GoShown() { }
    /// <summary>The signs go; taps count from now.</summary>
    void Started() { }
    /// <summary>The clock shows this many seconds.</summary>
    void ClockShown(float seconds) { }
    /// <summary>The counters changed (served, departed, gold, guests still to come); the finish button may show.</summary>
    void CountersChanged() { }
    /// <summary>A slot is shown before its guest sits down.</summary>
    void SlotShown(int slot) { }
    /// <summary>A guest sat down in the slot with this look (0: none drawn) and ordered.</summary>
    void GuestSeated(int slot, int look) { }
    /// <summary>The guest of the slot ran out of patience and left; the slot is free.</summary>
    void GuestLeft(int slot) { }
    /// <summary>The guest of the slot was served and goes; the slot is free.</summary>
    void GuestServed(int slot) { }
    /// <summary>The slot was emptied at once (the clock ran out).</summary>
    void SlotCleared(int slot) { }
    /// <summary>A piece went onto the burger (the top bun when <paramref name="top"/>).</summary>
    void PiecePlaced(int food, bool top) { }
    /// <summary>An ingredient was tapped before the bottom bun: nothing is placed.</summary>
    void BunFirst() { }
    /// <summary>The burger was thrown away or served: the counter is empty.</summary>
    void BurgerCleared() { }
    /// <summary>The drink went onto the counter, or (false) left it.</summary>
    void DrinkOnCounter(bool on) { }
    /// <summary>A serve made the chain this long (1 to 5).</summary>
    void Combo(int count) { }
    /// <summary>The combo window opened (its gauge shows).</summary>
    void ComboWindowOpened() { }
    /// <summary>The combo window closed (its gauge hides).</summary>
    void ComboWindowClosed() { }
    /// <summary>The fifth serve of a chain started the fever.</summary>
    void FeverStarted() { }
    /// <summary>The fever's gauge and backdrop show.</summary>
    void FeverShown() { }
    /// <summary>A serve during fever.</summary>
    void FeverServe() { }
    /// <summary>The fever ran out.</summary>
    void FeverEnded() { }
    /// <summary>A burger was sold (after its gold was counted, and after the end it may have brought).</summary>
    void Sold() { }
    /// <summary>The play ended (a continue may start it again).</summary>
    void Ended(PlayOutcome outcome) { }
}
