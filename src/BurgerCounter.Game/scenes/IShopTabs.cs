namespace BurgerCounter.Game.Scenes;

/// <summary>A shop screen that can switch its tab while open.</summary>
public interface IShopTabs
{
    void ShowTab(EShopTab tab);
}
