/*
 * Records stars per stage in two maps kept in one table row, one for the map and one for special
 * chapters. Wins raise an entry by one up to 3, and the getters read a missing entry as 0. The
 * first star on a map stage is also reported to the offer wall.
 */
using BurgerCounter.Game.Services;

namespace BurgerCounter.Game.Player;

/// <summary>Stars won on the map ("D" + stage) and in special chapters (chapter + stage).</summary>
[Serializable]
public sealed class PStageData : PTableRecord
{
    public Dictionary<string, int> starCounts = new();
    public Dictionary<string, int> specialStarCount = new();
    public bool isTapJoy;

    public PStageData() { }

    public PStageData(JsonObject row)
    {
        var r = new RowRead(row, nameof(EGameData.StageData));
        ReadInDate(r);
        starCounts = r.IntMap("starCounts");
        // This column and isTapJoy are optional: without them the map stays empty and the flag
        // false.
        if (r.Has("specialStarCount")) specialStarCount = r.IntMap("specialStarCount");
        if (r.Has("isTapJoy")) isTapJoy = r.Bool("isTapJoy");
    }

    public int GetStarCount(int stageID) => starCounts.TryGetValue(DKey.Of(stageID), out var v) ? v : 0;

    public int GetSpecialStarCount(string chapter, int stageID) => specialStarCount.TryGetValue(DKey.Special(chapter, stageID), out var v) ? v : 0;

    public void AddStarCount(int stageID)
    {
        var key = DKey.Of(stageID);
        // Repeated wins store 1, 2, 3 and then stay at 3; a stored value above 3 is brought back
        // to 3.
        if (starCounts.TryGetValue(key, out var v)) starCounts[key] = v <= 2 ? v + 1 : 3;
        else
        {
            starCounts[key] = 1;
            // Reached only when the stage had no entry, so later stars do not report again.
            OfferWall.Ins.SetUserLevel(stageID);
        }
    }

    public void AddSpecialStarCount(string chapter, int stageID)
    {
        var key = DKey.Special(chapter, stageID);
        // Same steps as for map stages, but without an offer wall call.
        specialStarCount[key] = specialStarCount.TryGetValue(key, out var v) ? (v <= 2 ? v + 1 : 3) : 1;
    }

    public override JsonObject FormatJsonData() => new()
    {
        ["starCounts"] = Maps.ToJson(starCounts),
        ["specialStarCount"] = Maps.ToJson(specialStarCount),
        ["isTapJoy"] = isTapJoy,
    };

    public override bool IsDifferent(PTableRecord? beforeData) => beforeData is not PStageData b
        || !Maps.Same(starCounts, b.starCounts) || !Maps.Same(specialStarCount, b.specialStarCount) || isTapJoy != b.isTapJoy;
}
