namespace BurgerCounter.Game.Player;

/// <summary>How a saved field is merged when another device saved its record since this one last did.</summary>
public enum Merge
{
    /// <summary>An amount (gold, tickets, boosters): the other device's value plus this one's change since the
    /// last save, never below zero. A map: per key.</summary>
    Amount,
    /// <summary>A counter, a best or a once-only flag: the larger (a map: per key; a date: the later; a flag: set on either).</summary>
    Larger,
    /// <summary>Claims: a list's entries or a count of days claimed in order, the union of both. An entry that both
    /// devices added since the save was claimed twice; the merge names it so that its reward is taken back.</summary>
    Claims,
    /// <summary>Bits, each set once (the lessons seen): either device's bits.</summary>
    Flags,
    /// <summary>A setting: this device's value when it changed it since the save, else the other's.</summary>
    Later,
    /// <summary>The record's period (an attendance week, a quest day): a newer period replaces the record of the
    /// older one whole; within one period the other fields merge by their natures.</summary>
    Period,
    /// <summary>The key of an element record: the elements of two lists are matched by it.</summary>
    Key,
}
