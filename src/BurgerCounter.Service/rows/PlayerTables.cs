/*
 * Decides by exact, case-sensitive match whether a table name may be used for player rows.
 */
namespace BurgerCounter.Service.Rows;

/// <summary>The player tables an account may keep rows in.</summary>
internal static class PlayerTables
{
    public const string RankData = "RankData";

    public static readonly string[] Names =
    [
        "UserInfo", "GoodsInfo", "CollectionType", "StageData", "StatInfo", "ItemInfo",
        "TicketInfo", "AttendInfo", "DailyQuests", "AchieveInfos", RankData, "ShopInfos", "SpecialReward",
    ];

    /// <summary>
    /// Static fields initialise in textual order, so this must stay below Names.
    /// </summary>
    private static readonly HashSet<string> Known = new(Names, StringComparer.Ordinal);

    public static bool IsKnown(string? name) => name is not null && Known.Contains(name);
}
