namespace BurgerCounter.Game;

/// <summary>What the shop is opened with: the tab to show first.</summary>
public sealed class PopupBoxShopParam : PopupBoxBaseParam
{
    public EShopTab eShopTab = EShopTab.Pack;
}
