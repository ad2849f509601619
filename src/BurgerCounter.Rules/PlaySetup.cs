namespace BurgerCounter.Rules;

/// <summary>Everything a play starts from: the stage, the stat rows and the player's levels, the boosters that applied and the seed.</summary>
public sealed class PlaySetup
{
    public required StageRules Stage { get; init; }

    /// <summary>The stat rows, in table order; the first row of a type counts.</summary>
    public IReadOnlyList<StatRow> Stats { get; init; } = Array.Empty<StatRow>();

    /// <summary>The player's level of each stat type (a missing type is level 0).</summary>
    public IReadOnlyDictionary<int, int> Levels { get; init; } = new SortedDictionary<int, int>();

    /// <summary>The booster ids in force: 1 doubles gold, 2 adds time or guests, 3 keeps guests from leaving.</summary>
    public IReadOnlyList<int> Boosters { get; init; } = Array.Empty<int>();

    public int Seed { get; init; }

    public int Level(int statType) => Levels.TryGetValue(statType, out var v) ? v : 0;

    public StatRow? Stat(int type)
    {
        foreach (var s in Stats)
            if (s.Type == type) return s;
        return null;
    }
}
