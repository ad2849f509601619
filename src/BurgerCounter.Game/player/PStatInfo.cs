namespace BurgerCounter.Game.Player;

/// <summary>Stat levels by "D" + stat type; a missing entry is level 0.</summary>
[Serializable]
public sealed class PStatInfo : PTableRecord
{
    // Each level was paid for: two devices' upgrades of one stat both count.
    [Column("statLevels", Merge.Amount)]
    public Dictionary<string, int> statLevels = new()
    {
        [DKey.Of((int)EStatType.Bread)] = 1,
        [DKey.Of((int)EStatType.Meat)] = 1,
        [DKey.Of((int)EStatType.Coke_Score)] = 1,
        [DKey.Of((int)EStatType.Coke_Percent)] = 1,
    };

    public PStatInfo() { }

    public PStatInfo(JsonObject row) => ReadRow(row, nameof(EGameData.StatInfo));

    public int GetLevel(int statType) => statLevels.TryGetValue(DKey.Of(statType), out var v) ? v : 0;
}
