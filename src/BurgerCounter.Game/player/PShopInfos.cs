namespace BurgerCounter.Game.Player;

/// <summary>Purchase state per shop product; a product has no entry until its first purchase.</summary>
[Serializable]
public sealed class PShopInfos : PTableRecord
{
    [Column("ShopInfos", Merge.Amount)] public List<PShopInfo> ShopInfos = new();

    public PShopInfos() { }

    public PShopInfos(JsonObject row) => ReadRow(row, nameof(EGameData.ShopInfos));

    /// <summary>Counts one purchase of a product, made at <paramref name="at"/>; the first purchase adds its entry.</summary>
    public void RecordPurchase(int uid, DateTime at)
    {
        var info = ShopInfos.Find(i => i.UID == uid);
        if (info == null)
        {
            info = new PShopInfo { UID = uid };
            ShopInfos.Add(info);
        }
        info.buyCount++;
        info.dtLastBuy = at;
    }
}
