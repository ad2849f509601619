using BurgerCounter.Rules;

namespace BurgerCounter.Game.Gameplay;

/// <summary>The rules' setup of a play from the design tables and the player's records.</summary>
public static class PlaySetups
{
    /// <summary>The stat rows of the table and the player's level of each (levels of 0 are left out).</summary>
    public static PlaySetup For(StageRules stage, IReadOnlyList<int> boosters, int seed)
    {
        var rows = JsonManager.Ins.GetJson<StatData>();
        var stats = rows.Select(s => new StatRow(s.StatType, s.Default, s.PlusValue)).ToList();
        var levels = new SortedDictionary<int, int>();
        var info = UserManager.Ins.statInfo;
        foreach (var s in rows)
            if (info.GetLevel(s.StatType) is > 0 and var level) levels[s.StatType] = level;
        return new PlaySetup { Stage = stage, Stats = stats, Levels = levels, Boosters = boosters.ToList(), Seed = seed };
    }
}
