namespace BurgerCounter.Game.Screens.Meta;

/// <summary>One tab of the shop: its button, the row background of its goods, and its goods once the shop opens.</summary>
[Serializable]
public sealed class UIShopTab
{
    public EShopTab eShopTab;
    public Button? btShopTab;
    public Sprite? sptBackGround;
    [NonSerialized] public List<ShopData> shopDatas = new();
}
