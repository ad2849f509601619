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

    public PRankData() { }

    public PRankData(JsonObject row) => ReadRow(row, nameof(EGameData.RankData));
}
