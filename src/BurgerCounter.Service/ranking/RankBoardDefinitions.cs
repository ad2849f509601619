namespace BurgerCounter.Service.Ranking;

/// <summary>The leaderboards over the RankData rows: title, ranked column, and whether it restarts each UTC month.</summary>
internal static class RankBoardDefinitions
{
    public sealed record Definition(string Title, string Column, bool Monthly);

    public static readonly Definition[] All =
    [
        new("StatScoreMonth", "statScoreMonth", true),
        new("StatScoreAll", "statScoreAll", false),
        new("StageStarCount", "stageStarCount", false),
        new("NoStatScoreMonth", "noStatScoreMonth", true),
        new("NoStatScoreAll", "noStatScoreAll", false),
    ];

    public const string AllTimePeriod = "all";
}
