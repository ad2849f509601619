/*
 * Holds one shop row; the fields take the table's raw values, and the properties read some of them
 * as enums and a flag.
 */
using System.Text.Json.Serialization;

namespace BurgerCounter.Game.Data;

[Serializable]
public sealed class ShopData
{
    public int UID;
    public int ShopTab;
    public int Title;
    public int CostType;
    /// <summary>
    /// Stays -1 when the row lacks the key, which keeps that case distinct from a cost of 0.
    /// </summary>
    public int FakeCost = -1;
    public int Cost;
    public int Cost_KR;
    public double Cost_AppleEN;
    public double Cost_EN;
    public string? ProductID;
    public int SellType;
    public int BuyCount;
    public string? ImagePath;
    public int GoodsID;
    public int BeforeUID = -1;
    public int IsUse;

    /// <summary>
    /// A number without an enum member becomes Error instead of an undefined enum value.
    /// </summary>
    [JsonIgnore] public EShopTab eShopTab => Enum.IsDefined(typeof(EShopTab), ShopTab) ? (EShopTab)ShopTab : EShopTab.Error;
    [JsonIgnore] public ECostType eCostType => Enum.IsDefined(typeof(ECostType), CostType) ? (ECostType)CostType : ECostType.Error;
    [JsonIgnore] public ESellType eSellType => Enum.IsDefined(typeof(ESellType), SellType) ? (ESellType)SellType : ESellType.Error;
    [JsonIgnore] public bool isUse => IsUse == 1;
}
