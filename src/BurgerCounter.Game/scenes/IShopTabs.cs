using System.Collections;
using System.Numerics;
using BurgerCounter.Engine;
using BurgerCounter.Engine.UI;
using R3;

namespace BurgerCounter.Game;

/// <summary>A shop screen that can switch its tab while open.</summary>
public interface IShopTabs
{
    void ShowTab(EShopTab tab);
}
