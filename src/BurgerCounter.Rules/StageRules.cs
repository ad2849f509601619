namespace BurgerCounter.Rules;

/// <summary>What the rules read of the stage played: its number (and chapter for a special stage), the game type and its two values, and the orders' limits.</summary>
public sealed record StageRules
{
    /// <summary>The stage number: a map stage from 1, or -100 / -200 for the time-attack rows; a special stage's number within its chapter.</summary>
    public int Stage { get; init; }

    /// <summary>The chapter of a special stage; empty for a map stage or a time attack.</summary>
    public string Chapter { get; init; } = "";

    /// <summary>The raw game type of the row (the end rules of a count type read it raw).</summary>
    public int GameType { get; init; }

    public int Value0 { get; init; }
    public int Value1 { get; init; }
    public int MaxFoodCount { get; init; }
    public int NeedFood { get; init; }

    public bool IsSpecial => Chapter.Length > 0;

    /// <summary>The game type as the rules play it: a value outside the known types reads as <see cref="PlayType.TimeGold"/>.</summary>
    public PlayType Type => Enum.IsDefined(typeof(PlayType), GameType) ? (PlayType)GameType : PlayType.TimeGold;

    public bool IsTimeAttack => Type is PlayType.StatMode or PlayType.NoStatMode;

    /// <summary>Whether the play ends after a number of guests (<see cref="Value0"/>) rather than on the clock.</summary>
    public bool EndsOnGuestCount => Type is PlayType.CountCount or PlayType.CountGold;
}
