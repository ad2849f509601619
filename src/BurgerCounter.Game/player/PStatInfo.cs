/*
 * Holds the stat levels in one table row. GetLevel looks levels up through DKey, while Maps writes
 * and compares the whole map.
 */
namespace BurgerCounter.Game.Player;

/// <summary>Stat levels by "D" + stat type; a missing entry is level 0.</summary>
[Serializable]
public sealed class PStatInfo : PTableRecord
{
    /// <summary>
    /// These four starting levels apply only to a new record.
    /// </summary>
    public Dictionary<string, int> statLevels = new()
    {
        [DKey.Of((int)EStatType.Bread)] = 1,
        [DKey.Of((int)EStatType.Meat)] = 1,
        [DKey.Of((int)EStatType.Coke_Score)] = 1,
        [DKey.Of((int)EStatType.Coke_Percent)] = 1,
    };

    public PStatInfo() { }

    public PStatInfo(JsonObject row)
    {
        var r = new RowRead(row, nameof(EGameData.StatInfo));
        ReadInDate(r);
        // Replaces the starting map entirely, so a stat missing from the row reads as 0, not 1.
        statLevels = r.IntMap("statLevels");
    }

    public int GetLevel(int statType) => statLevels.TryGetValue(DKey.Of(statType), out var v) ? v : 0;

    public override JsonObject FormatJsonData() => new() { ["statLevels"] = Maps.ToJson(statLevels) };

    public override bool IsDifferent(PTableRecord? beforeData) => beforeData is not PStatInfo b || !Maps.Same(statLevels, b.statLevels);
}
