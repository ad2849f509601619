namespace BurgerCounter.Game.Player;

/// <summary>The player tables, in load order; a member's name is the table's name.</summary>
public enum EGameData
{
    UserInfo = 0, GoodsInfo = 1, CollectionType = 2, StageData = 3, StatInfo = 4, ItemInfo = 5,
    TicketInfo = 6, AttendInfo = 7, DailyQuests = 8, AchieveInfos = 9, RankData = 10, ShopInfos = 11, SpecialReward = 12,
}
