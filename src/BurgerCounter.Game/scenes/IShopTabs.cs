using System.Collections;
using System.Numerics;
using BurgerCounter.Engine;
using BurgerCounter.Engine.UI;
using BurgerCounter.Game.Data;
using R3;

namespace BurgerCounter.Game.Scenes;

/// <summary>A shop screen that can switch its tab while open.</summary>
public interface IShopTabs
{
    void ShowTab(EShopTab tab);
}
