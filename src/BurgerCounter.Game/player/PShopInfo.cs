/*
 * Purchase state of one product. PShopInfos creates entries, raises buyCount and sets dtLastBuy;
 * the dates are written as UTC text.
 */
namespace BurgerCounter.Game.Player;

[Serializable]
public sealed class PShopInfo
{
    /// <summary>
    /// Marks an entry that has no product assigned yet.
    /// </summary>
    public int UID = -1;
    public DateTime dtLastBuy = PlayerDates.Epoch1900;
    public long buyCount;

    public PShopInfo() { }

    public PShopInfo(JsonObject row) : this(new RowRead(row, "ShopInfos.ShopInfos")) { }

    internal PShopInfo(RowRead r)
    {
        UID = r.Int("UID");
        dtLastBuy = r.Date("dtLastBuy");
        buyCount = r.Long("buyCount");
    }

    public JsonObject ToJson() => new() { ["UID"] = UID, ["dtLastBuy"] = PlayerDates.Write(dtLastBuy), ["buyCount"] = buyCount };
}
