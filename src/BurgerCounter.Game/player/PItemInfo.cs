/*
 * Keeps the booster map and flag of one table row. Lookups and spending build their keys with
 * DKey, and Maps handles comparison and JSON.
 */
namespace BurgerCounter.Game.Player;

/// <summary>Booster counts by "D" + booster number, and the advertisement-removal flag.</summary>
[Serializable]
public sealed class PItemInfo : PTableRecord
{
    public Dictionary<string, int> itemCounts = new();
    public int adItem;

    public PItemInfo() { }

    public PItemInfo(JsonObject row)
    {
        var r = new RowRead(row, nameof(EGameData.ItemInfo));
        ReadInDate(r);
        itemCounts = r.IntMap("itemCounts");
        adItem = r.Int("adItem");
    }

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

    public override JsonObject FormatJsonData() => new() { ["itemCounts"] = Maps.ToJson(itemCounts), ["adItem"] = adItem };

    public override bool IsDifferent(PTableRecord? beforeData) => beforeData is not PItemInfo b || !Maps.Same(itemCounts, b.itemCounts) || adItem != b.adItem;
}
