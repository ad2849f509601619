using System.Text.Json.Nodes;

namespace BurgerCounter.Game;

/// <summary>The player tables, in load order; a member's name is the table's name.</summary>
public enum EGameData
{
    UserInfo = 0, GoodsInfo = 1, CollectionType = 2, StageData = 3, StatInfo = 4, ItemInfo = 5,
    TicketInfo = 6, AttendInfo = 7, DailyQuests = 8, AchieveInfos = 9, RankData = 10, ShopInfos = 11, SpecialReward = 12,
}

/// <summary>A record kept in one row of a player table.</summary>
[Serializable]
public abstract class PTableRecord
{
    /// <summary>The row's "inDate"; empty while no row was read (a new row is then inserted).</summary>
    public string indate = "";

    /// <summary>The columns written for this record; never "inDate".</summary>
    public abstract JsonObject FormatJsonData();

    /// <summary>Whether the record differs from its copy in the saved snapshot.</summary>
    public abstract bool IsDifferent(PTableRecord? beforeData);

    protected void ReadInDate(RowRead r) => indate = r.OptionalText("inDate");
}
