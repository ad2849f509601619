namespace BurgerCounter.Game.Player;

/// <summary>Purchase state per shop product; a product has no entry until its first purchase.</summary>
[Serializable]
public sealed class PShopInfos : PTableRecord
{
    public List<PShopInfo> ShopInfos = new();

    public PShopInfos() { }

    public PShopInfos(JsonObject row)
    {
        var r = new RowRead(row, nameof(EGameData.ShopInfos));
        ReadInDate(r);
        ShopInfos = r.List("ShopInfos", x => new PShopInfo(x));
    }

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

    public override JsonObject FormatJsonData() => new()
    {
        ["ShopInfos"] = new JsonArray(ShopInfos.Select(s => (JsonNode?)s.ToJson()).ToArray()),
    };

    public override bool IsDifferent(PTableRecord? beforeData)
    {
        if (beforeData is not PShopInfos b || b.ShopInfos.Count != ShopInfos.Count) return true;
        for (int i = 0; i < ShopInfos.Count; i++)
        {
            var x = ShopInfos[i];
            var y = b.ShopInfos[i];
            if (x.UID != y.UID || x.dtLastBuy != y.dtLastBuy || x.buyCount != y.buyCount) return true;
        }
        return false;
    }
}
