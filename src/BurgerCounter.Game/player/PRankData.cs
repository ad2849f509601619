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

    /// <summary>The UTC month ("2026-12", by the service's clock) that the monthly bests belong to.</summary>
    public string scoreMonth = "";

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
        // A row from before the month was kept: its monthly bests are at least as old as its last write.
        scoreMonth = r.OptionalText("scoreMonth");
        if (scoreMonth.Length == 0 && PlayerDates.TryParse(r.OptionalText("updatedAt"), out var written)) scoreMonth = MonthOf(written);
    }

    public static string MonthOf(DateTime utc) => utc.ToString("yyyy-MM", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Starts the monthly bests again when <paramref name="now"/> (the service-corrected time) is in another month than theirs.</summary>
    public void StartMonth(DateTime now)
    {
        var month = MonthOf(now);
        if (scoreMonth == month) return;
        if (scoreMonth.Length > 0) statScoreMonth = noStatScoreMonth = 0;
        scoreMonth = month;
    }

    public override JsonObject FormatJsonData() => new()
    {
        ["stageStarCount"] = stageStarCount,
        ["statScoreAll"] = statScoreAll,
        ["noStatScoreAll"] = noStatScoreAll,
        ["statScoreMonth"] = statScoreMonth,
        ["noStatScoreMonth"] = noStatScoreMonth,
        ["scoreMonth"] = scoreMonth,
    };

    public override bool IsDifferent(PTableRecord? beforeData) => beforeData is not PRankData b
        || stageStarCount != b.stageStarCount || statScoreAll != b.statScoreAll || noStatScoreAll != b.noStatScoreAll
        || statScoreMonth != b.statScoreMonth || noStatScoreMonth != b.noStatScoreMonth || scoreMonth != b.scoreMonth;
}
