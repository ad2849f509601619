namespace BurgerCounter.Game.Screens.Stage;

/// <summary>A shop screen that can switch its tab while open.</summary>
public interface IShopTabs
{
    void ShowTab(EShopTab tab);
}
