namespace BurgerCounter.Game.Player;

[Serializable]
public sealed class PDailyQuest
{
    public int dailyQuestID = -1;
    /// <summary>The counter's value at the last daily reset; progress is the counter minus this.</summary>
    public double startValue;
    public bool isDone;

    public PDailyQuest() { }

    public PDailyQuest(JsonObject row) : this(new RowRead(row, "DailyQuests.dailyQuests")) { }

    internal PDailyQuest(RowRead r)
    {
        dailyQuestID = r.Int("dailyQuestID");
        startValue = r.Double("startValue");
        isDone = r.Bool("isDone");
    }

    public JsonObject ToJson() => new() { ["dailyQuestID"] = dailyQuestID, ["startValue"] = startValue, ["isDone"] = isDone };
}
