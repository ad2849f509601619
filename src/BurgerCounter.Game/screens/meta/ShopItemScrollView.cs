/*
 * Fills a recycled list with shop goods, reading them through the tab given to SetListItems rather
 * than from a list of its own.
 */
namespace BurgerCounter.Game.Screens.Meta;

/// <summary>The shop's goods list: one recycled row per goods of the current tab.</summary>
public sealed class ShopItemScrollView : ScrollViewContentSizeFilter
{
    [NonSerialized] public UIShopTab? uIShopTab;

    protected override void Awake() => StartInitialisation();

    public void SetListItems(UIShopTab tab)
    {
        uIShopTab = tab;
        SetListCount(tab.shopDatas.Count, -1);
    }

    public override void InitList(GameObject gui, int index)
    {
        var datas = uIShopTab?.shopDatas;
        // Until SetListItems has run there is no tab, so a row asked for then is hidden.
        if (datas == null || index < 0 || index >= datas.Count) { gui.SetActive(false); return; }
        gui.SetActive(true);
        gui.GetComponent<UIShopContent>()?.InitData(datas[index], uIShopTab!.sptBackGround);
    }
}
