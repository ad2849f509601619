namespace BurgerCounter.Game.Player;

[Serializable]
public sealed class PShopInfo
{
    [Column("UID", Merge.Key)] public int UID = -1;
    /// <summary>The last purchase, or the last daily reset.</summary>
    [Column("dtLastBuy", Merge.Larger)] public DateTime dtLastBuy = PlayerDates.Epoch1900;
    /// <summary>Purchases within the product's limit period; each was paid for, so both devices' count.</summary>
    [Column("buyCount", Merge.Amount)] public long buyCount;

    public PShopInfo() { }

    public PShopInfo(JsonObject row) => Fields.Read(this, new RowRead(row, "ShopInfos.ShopInfos"));

    public JsonObject ToJson() => Fields.Write(this);
}
