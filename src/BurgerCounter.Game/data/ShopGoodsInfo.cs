/*
 * Holds one item and its count for a goods number.
 */
namespace BurgerCounter.Game.Data;

[Serializable]
public sealed class ShopGoodsInfo
{
    public int GoodsID;
    public string ItemId = "";
    public int Count;
}
