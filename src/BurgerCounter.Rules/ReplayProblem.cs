namespace BurgerCounter.Rules;

/// <summary>Why a replay was refused.</summary>
public enum ReplayProblem
{
    /// <summary>Not a replay file at all, or a field is missing or out of range.</summary>
    Unreadable,
    /// <summary>A file format this build does not read.</summary>
    Format,
    /// <summary>Recorded by a build with other rules.</summary>
    RulesVersion,
    /// <summary>Over the size limits (bytes, inputs, ticks).</summary>
    TooLarge,
    /// <summary>Inputs not in tick order, or after the last tick.</summary>
    InputsOutOfOrder,
    /// <summary>An input the rules could not take (a continue that was not offered or paid for, a slot or food that does not exist).</summary>
    InputRefused,
    /// <summary>The play never ends by its last tick.</summary>
    NotEnded,
    /// <summary>The play does not come out as the replay says (its score, its outcome or its digest).</summary>
    Mismatch,
    /// <summary>The stage or the stat rows are not the service's, or not of the board written.</summary>
    WrongStage,
    /// <summary>Stat levels the account's saved records do not hold.</summary>
    Levels,
    /// <summary>The board's score is more than the replays earned.</summary>
    NotEarned,
}
