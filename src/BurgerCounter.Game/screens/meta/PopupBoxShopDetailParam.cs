namespace BurgerCounter.Game;

public sealed class PopupBoxShopDetailParam : PopupBoxBaseParam
{
    /// <summary>The pack whose contents are listed.</summary>
    public ShopData? shopData;
}
