namespace BurgerCounter.Game.Player;

[Serializable]
public sealed class PDailyQuest
{
    [Column("dailyQuestID", Merge.Key)] public int dailyQuestID = -1;
    /// <summary>The counter's value at the last daily reset; progress is the counter minus this.</summary>
    [Column("startValue", Merge.Later)] public double startValue;
    /// <summary>The quest's reward was taken.</summary>
    [Column("isDone", Merge.Claims)] public bool isDone;

    public PDailyQuest() { }

    public PDailyQuest(JsonObject row) => Fields.Read(this, new RowRead(row, "DailyQuests.dailyQuests"));

    public JsonObject ToJson() => Fields.Write(this);
}
