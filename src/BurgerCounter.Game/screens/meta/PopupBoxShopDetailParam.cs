namespace BurgerCounter.Game.Screens.Meta;

public sealed class PopupBoxShopDetailParam : PopupBoxBaseParam
{
    /// <summary>The pack whose contents are listed.</summary>
    public ShopData? shopData;
}
