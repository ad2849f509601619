namespace BurgerCounter.Game.Player;

/// <summary>Stars won on the map ("D" + stage) and in special chapters (chapter + stage).</summary>
[Serializable]
public sealed class PStageData : PTableRecord
{
    [Column("starCounts", Merge.Larger)] public Dictionary<string, int> starCounts = new();
    [Column("specialStarCount", Merge.Larger, Optional = true)] public Dictionary<string, int> specialStarCount = new();
    /// <summary>The one-time offer-wall report for a late stage was made.</summary>
    [Column("isTapJoy", Merge.Larger, Optional = true)] public bool isTapJoy;

    public PStageData() { }

    public PStageData(JsonObject row) => ReadRow(row, nameof(EGameData.StageData));

    public int GetStarCount(int stageID) => starCounts.TryGetValue(DKey.Of(stageID), out var v) ? v : 0;

    public int GetSpecialStarCount(string chapter, int stageID) => specialStarCount.TryGetValue(DKey.Special(chapter, stageID), out var v) ? v : 0;

    /// <summary>One more star on the stage, up to three; true for its first (a level reached).</summary>
    public bool AddStarCount(int stageID)
    {
        var key = DKey.Of(stageID);
        if (starCounts.TryGetValue(key, out var v))
        {
            starCounts[key] = v <= 2 ? v + 1 : 3;
            return false;
        }
        starCounts[key] = 1;
        return true;
    }

    public void AddSpecialStarCount(string chapter, int stageID)
    {
        var key = DKey.Special(chapter, stageID);
        // Same steps as for map stages, but without an offer wall call.
        specialStarCount[key] = specialStarCount.TryGetValue(key, out var v) ? (v <= 2 ? v + 1 : 3) : 1;
    }
}
