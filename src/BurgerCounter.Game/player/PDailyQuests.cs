/*
 * Keeps a day's quests with the day they belong to: a newer UTC day replaces the whole record,
 * while within one day quests are matched by dailyQuestID.
 */
namespace BurgerCounter.Game.Player;

[Serializable]
public sealed class PDailyQuests : PTableRecord
{
    public static readonly DateTime DefaultInit = new(2023, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    [Column("dailyQuests", Merge.Claims)] public List<PDailyQuest> dailyQuests = new();
    /// <summary>The moment of the last daily reset.</summary>
    [Column("dtInitTime", Merge.Period, Unit = PeriodUnit.Day)] public DateTime dtInitTime = DefaultInit;

    public PDailyQuests() { }

    public PDailyQuests(JsonObject row) => ReadRow(row, nameof(EGameData.DailyQuests));
}
