/*
 * Pairs each listed player table with two factories, one for a default record and one that builds
 * the record from a stored JSON row. Callers need only the enum value: both methods look the table
 * up in one dictionary, filled when the type is initialised, and call the matching factory. The
 * dictionary holds no records, so each call gives a new object.
 */
namespace BurgerCounter.Game.Player;

/// <summary>The record type of each player table: a fresh (default) record, and one read from a stored row.</summary>
public static class PlayerTables
{
    /// <summary>
    /// A table without an entry makes both lookups throw KeyNotFoundException. A new EGameData
    /// member therefore needs an entry here whose type matches the cast in UserManager.SetRecord.
    /// </summary>
    private static readonly Dictionary<EGameData, (Func<PTableRecord> Fresh, Func<JsonObject, PTableRecord> Read)> Kinds = new()
    {
        [EGameData.UserInfo] = (() => new PUserInfo(), row => new PUserInfo(row)),
        [EGameData.GoodsInfo] = (() => new PGoodsInfo(), row => new PGoodsInfo(row)),
        [EGameData.CollectionType] = (() => new PCollectionTypes(), row => new PCollectionTypes(row)),
        [EGameData.StageData] = (() => new PStageData(), row => new PStageData(row)),
        [EGameData.StatInfo] = (() => new PStatInfo(), row => new PStatInfo(row)),
        [EGameData.ItemInfo] = (() => new PItemInfo(), row => new PItemInfo(row)),
        [EGameData.TicketInfo] = (() => new PTicketInfo(), row => new PTicketInfo(row)),
        [EGameData.AttendInfo] = (() => new PAttendInfo(), row => new PAttendInfo(row)),
        [EGameData.DailyQuests] = (() => new PDailyQuests(), row => new PDailyQuests(row)),
        [EGameData.AchieveInfos] = (() => new PAchieveInfos(), row => new PAchieveInfos(row)),
        [EGameData.RankData] = (() => new PRankData(), row => new PRankData(row)),
        [EGameData.ShopInfos] = (() => new PShopInfos(), row => new PShopInfos(row)),
        [EGameData.SpecialReward] = (() => new PSpecialReward(), row => new PSpecialReward(row)),
    };

    /// <summary>
    /// Builds the record without a row, through its parameterless constructor.
    /// </summary>
    public static PTableRecord Fresh(EGameData table) => Kinds[table].Fresh();

    /// <summary>Reads a flattened row; throws <see cref="PlayerRecordException"/> for a row that does not fit.</summary>
    public static PTableRecord Read(EGameData table, JsonObject row) => Kinds[table].Read(row);
}
