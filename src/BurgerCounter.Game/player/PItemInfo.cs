namespace BurgerCounter.Game.Player;

/// <summary>Booster counts by "D" + booster number, and the advertisement-removal flag.</summary>
[Serializable]
public sealed class PItemInfo : PTableRecord
{
    [Column("itemCounts", Merge.Amount)] public Dictionary<string, int> itemCounts = new();
    /// <summary>1 once the advertisement removal was credited.</summary>
    [Column("adItem", Merge.Larger)] public int adItem;

    public PItemInfo() { }

    public PItemInfo(JsonObject row) => ReadRow(row, nameof(EGameData.ItemInfo));

    /// <summary>
    /// Id 3 looks up "D3"; a booster without an entry counts as 0.
    /// </summary>
    public int GetItemCount(int id) => itemCounts.TryGetValue(DKey.Of(id), out var v) ? v : 0;

    /// <summary>
    /// An unknown id is ignored and gains no entry. Widening count to long before negating avoids
    /// overflow for int.MinValue.
    /// </summary>
    public void UseItemCount(int id, int count)
    {
        var key = DKey.Of(id);
        if (itemCounts.TryGetValue(key, out var v)) itemCounts[key] = Saturating.Add(v, -(long)count);
    }
}
