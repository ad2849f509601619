namespace BurgerCounter.Game.Screens.Stage;

/// <summary>What the shop is opened with (the shop screen itself comes with the shop).</summary>
public sealed class PopupBoxShopParam : PopupBoxBaseParam
{
    public EShopTab eShopTab = EShopTab.Pack;
}
