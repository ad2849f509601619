namespace BurgerCounter.Game.Player;

/// <summary>The achievements whose reward was taken, in the order taken.</summary>
[Serializable]
public sealed class PAchieveInfos : PTableRecord
{
    [Column("achieveClears", Merge.Claims)] public List<int> achieveClears = new();

    public PAchieveInfos() { }

    public PAchieveInfos(JsonObject row) => ReadRow(row, nameof(EGameData.AchieveInfos));
}
