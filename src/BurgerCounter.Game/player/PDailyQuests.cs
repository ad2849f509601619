/*
 * Holds the daily quests and the time of their reset in one table row. Each element is read and
 * written by PDailyQuest, and IsDifferent decides whether the row has changed since the snapshot.
 */
namespace BurgerCounter.Game.Player;

[Serializable]
public sealed class PDailyQuests : PTableRecord
{
    public static readonly DateTime DefaultInit = new(2023, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public List<PDailyQuest> dailyQuests = new();
    /// <summary>
    /// A new record starts at DefaultInit, whereas a loaded one takes the time from its row.
    /// </summary>
    public DateTime dtInitTime = DefaultInit;

    public PDailyQuests() { }

    public PDailyQuests(JsonObject row)
    {
        var r = new RowRead(row, nameof(EGameData.DailyQuests));
        ReadInDate(r);
        dailyQuests = r.List("dailyQuests", x => new PDailyQuest(x));
        dtInitTime = r.Date("dtInitTime");
    }

    public override JsonObject FormatJsonData() => new()
    {
        ["dailyQuests"] = new JsonArray(dailyQuests.Select(q => (JsonNode?)q.ToJson()).ToArray()),
        ["dtInitTime"] = PlayerDates.Write(dtInitTime),
    };

    public override bool IsDifferent(PTableRecord? beforeData)
    {
        // Unequal counts return here, which keeps the index loop below within both lists.
        if (beforeData is not PDailyQuests b || b.dailyQuests.Count != dailyQuests.Count || b.dtInitTime != dtInitTime) return true;
        for (int i = 0; i < dailyQuests.Count; i++)
        {
            var x = dailyQuests[i];
            var y = b.dailyQuests[i];
            // Quests are compared by position and startValue exactly, so even a reordering counts
            // as a change.
            if (x.dailyQuestID != y.dailyQuestID || x.startValue != y.startValue || x.isDone != y.isDone) return true;
        }
        return false;
    }
}
