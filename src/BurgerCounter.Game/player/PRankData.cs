/*
 * Holds five integer scores of one ranking row. The row constructor reads them along with the
 * row's inDate, FormatJsonData produces the columns to write, and IsDifferent compares them with a
 * snapshot.
 */
namespace BurgerCounter.Game.Player;

/// <summary>Ranking scores; written only by the rank posts.</summary>
[Serializable]
public sealed class PRankData : PTableRecord
{
    public int stageStarCount;
    public int statScoreAll;
    public int noStatScoreAll;
    public int statScoreMonth;
    public int noStatScoreMonth;

    public PRankData() { }

    public PRankData(JsonObject row)
    {
        var r = new RowRead(row, nameof(EGameData.RankData));
        ReadInDate(r);
        stageStarCount = r.Int("stageStarCount");
        statScoreAll = r.Int("statScoreAll");
        noStatScoreAll = r.Int("noStatScoreAll");
        statScoreMonth = r.Int("statScoreMonth");
        noStatScoreMonth = r.Int("noStatScoreMonth");
    }

    /// <summary>
    /// The names here must match those read in the constructor, or a saved score would not load
    /// again; inDate is left out.
    /// </summary>
    public override JsonObject FormatJsonData() => new()
    {
        ["stageStarCount"] = stageStarCount,
        ["statScoreAll"] = statScoreAll,
        ["noStatScoreAll"] = noStatScoreAll,
        ["statScoreMonth"] = statScoreMonth,
        ["noStatScoreMonth"] = noStatScoreMonth,
    };

    /// <summary>
    /// A new score field must be added here too, or a change to it alone goes unnoticed.
    /// </summary>
    public override bool IsDifferent(PTableRecord? beforeData) => beforeData is not PRankData b
        || stageStarCount != b.stageStarCount || statScoreAll != b.statScoreAll || noStatScoreAll != b.noStatScoreAll
        || statScoreMonth != b.statScoreMonth || noStatScoreMonth != b.noStatScoreMonth;
}
