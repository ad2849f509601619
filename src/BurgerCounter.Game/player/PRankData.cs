namespace BurgerCounter.Game.Player;

/// <summary>Ranking scores; written only by the rank posts.</summary>
[Serializable]
public sealed class PRankData : PTableRecord
{
    [Column("stageStarCount", Merge.Larger)] public int stageStarCount;
    [Column("statScoreAll", Merge.Larger)] public int statScoreAll;
    [Column("noStatScoreAll", Merge.Larger)] public int noStatScoreAll;
    [Column("statScoreMonth", Merge.Larger)] public int statScoreMonth;
    [Column("noStatScoreMonth", Merge.Larger)] public int noStatScoreMonth;

    /// <summary>The UTC month ("2026-12", by the service's clock) that the monthly bests belong to.</summary>
    [Column("scoreMonth", Merge.Later, Optional = true)] public string scoreMonth = "";

    public PRankData() { }

    public PRankData(JsonObject row)
    {
        ReadRow(row, nameof(EGameData.RankData));
        // A row from before the month was kept: its monthly bests are at least as old as its last write.
        if (scoreMonth.Length == 0 && PlayerDates.TryParse(new RowRead(row, nameof(EGameData.RankData)).OptionalText("updatedAt"), out var written)) scoreMonth = MonthOf(written);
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
}
