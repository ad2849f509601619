using System.Numerics;
using BurgerCounter.Engine;
using BurgerCounter.Engine.UI;

namespace BurgerCounter.Game;

/// <summary>What the shop is opened with (the shop screen itself comes with the shop).</summary>
public sealed class PopupBoxShopParam : PopupBoxBaseParam
{
    public EShopTab eShopTab = EShopTab.Pack;
}
