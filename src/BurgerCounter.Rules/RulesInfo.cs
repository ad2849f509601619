namespace BurgerCounter.Rules;

/// <summary>What every copy of the rules must agree on for a replay to mean the same play.</summary>
public static class RulesInfo
{
    /// <summary>Goes up whenever a change to the rules could make a recorded play come out differently.</summary>
    public const int Version = 1;

    /// <summary>One tick of play time, in seconds: the game's fixed frame step, so a play at sixty frames a second is one tick a frame.</summary>
    public const double TickSeconds = 1f / 60f;

    /// <summary>Guest looks are numbered 1 to this; each seated guest draws one.</summary>
    public const int GuestLooks = 8;

    /// <summary>Seconds a guest waits for the order.</summary>
    public const float Patience = 20f;

    /// <summary>The serve that makes a chain this long starts the fever.</summary>
    public const int FeverCombo = 5;

    /// <summary>A new player's stat levels, by stat type (the bun, the meat, the drink's score and its chance); every other type starts at 0.</summary>
    public static readonly IReadOnlyDictionary<int, int> NewPlayerLevels = new SortedDictionary<int, int> { [1] = 1, [2] = 1, [8] = 1, [9] = 1 };

    /// <summary>The most ticks a recorded play may hold (two hours of play time): a longer one is not a play.</summary>
    public const long MaxTicks = 2 * 60 * 60 * 60;
}
