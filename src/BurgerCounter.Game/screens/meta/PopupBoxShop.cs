/*
 * Builds the shop popup and switches its list between categories. Template creates one UIShopTab
 * per entry of Tabs and a single list that they share; Start gives each tab its goods and then
 * opens the first one through ShowTab. ShowTab swaps the shared list's items and marks the chosen
 * tab by making its button unpressable. CopyFrom has to run before Start for a requested tab to be
 * honoured.
 */
using BurgerCounter.Game.Backend;
using BurgerCounter.Game.Screens.Stage;

namespace BurgerCounter.Game.Screens.Meta;

/// <summary>
/// The shop: one tab per shop category, each listing the goods on sale in a recycled list, the player's gold
/// and diamonds, and the restore button that re-sends backed-up store purchases.
/// </summary>
public sealed class PopupBoxShop : PopupBoxBase, IShopTabs
{
    [NonSerialized] public PopupBoxShopParam? param;
    public List<UIShopTab> uIShopTabs = new();
    public RecycledList<ShopData>? shopItemScrollView;
    public RectTransform? shopItemContent;
    public Text? txGold, txDia;
    /// <summary>
    /// Stays NoneTab until ShowTab finds a tab, and is written only there.
    /// </summary>
    [NonSerialized] public EShopTab currentTab = EShopTab.NoneTab;

    /// <summary>
    /// A parameter of another type becomes null here, and Start then falls back to the Pack tab.
    /// </summary>
    public override void CopyFrom(PopupBoxBaseParam _param) => param = _param as PopupBoxShopParam;

    protected override void Start()
    {
        var rows = JsonManager.Ins.GetJson<ShopData>();
        foreach (var tab in uIShopTabs)
        {
            var kind = tab.eShopTab;
            // Filtered once at start and kept per tab, dropping rows not in use; ShowTab hands
            // these lists over as they are, so they must be filled before its first call.
            tab.shopDatas = rows.Where(r => r.eShopTab == kind && r.isUse).ToList();
            tab.btShopTab?.OnClickAsObservable().Subscribe(_ => ShowTab(kind)).AddTo(this);
        }
        UserManager.Ins.OnGoodsChange.Subscribe(_ => ShowGoods()).AddTo(this);
        // Draws the balances at once, so the first display doesn't depend on a change of goods.
        ShowGoods();
        ShowTab(param?.eShopTab ?? EShopTab.Pack);
    }

    private void ShowGoods()
    {
        var goods = UserManager.Ins.goodsInfo;
        // Groups thousands and still prints a digit for zero: 1234567 shows as 1,234,567 in a
        // culture that groups with commas, and 0 as "0".
        if (txGold != null) txGold.text = string.Format("{0:#,##0}", goods.Gold);
        if (txDia != null) txDia.text = string.Format("{0:#,##0}", goods.GetTotalDia);
    }

    public void ShowTab(EShopTab tab)
    {
        var found = uIShopTabs.Find(t => t.eShopTab == tab);
        // A kind with no tab, such as NoneTab, leaves the current tab and list as they are.
        if (found == null) return;
        // All buttons are released before the chosen one is locked, so no earlier choice stays
        // locked.
        foreach (var t in uIShopTabs)
            if (t.btShopTab != null) t.btShopTab.interactable = true;
        if (found.btShopTab != null) found.btShopTab.interactable = false;
        currentTab = tab;
        // The callback fills a row from its shop entry and passes the chosen tab's background,
        // which lets one list serve all tabs.
        shopItemScrollView?.SetListItems(found.shopDatas, (UIShopContent row, ShopData shop) => row.InitData(shop, found.sptBackGround));
        if (shopItemContent != null)
        {
            // Puts the new list back at its top and keeps the horizontal position. StopMovement
            // then ends any leftover scrolling from the previous tab, which would otherwise carry
            // the new list away from the top.
            shopItemContent.anchoredPosition = new Vector2(shopItemContent.anchoredPosition.X, 0);
            shopItemScrollView?.m_scrollRect?.StopMovement();
        }
    }

    public void OnClickClose() => CloseSelf();

    public void OnClickRecovery()
    {
        var purchasing = PurchasingManager.Ins;
        // Restoring works only on the purchases held in PurchasingManager's backup; with none
        // there the player gets a message instead of silence.
        if (purchasing.backupPurchaseData.Count > 0) purchasing.ProcessBackupPurchase();
        else Dialogs.Toast(GameStrings.NothingToRestore, PopupCanvasType.Popup_Top);
    }

    public override void Close() => NotifyManager.Ins.InitNotify();

    /// <summary>
    /// Entry order is the left-to-right order of the tabs, and each kind must appear once, since
    /// ShowTab takes the first match.
    /// </summary>
    private static readonly (EShopTab tab, int label, string background)[] Tabs =
    {
        (EShopTab.Pack, GameStrings.ShopPacks, "UI/Panel"), (EShopTab.Dia, GameStrings.ShopDiamonds, "UI/Card"), (EShopTab.Goods, GameStrings.ShopGoods, "UI/Card"), (EShopTab.Items, GameStrings.ShopItems, "UI/Card"),
    };

    public static GameObject Template()
    {
        var (popup, panel) = UiStyle.PopupFrame<PopupBoxShop>(PopupBoxType.PopupBoxShop, new Vector2(524, 850), GameStrings.Shop, new Vector2(0, -48));
        UiStyle.CloseButton(panel).onClick.AddPersistentListener(popup, static p => p.OnClickClose());
        popup.txGold = Balance(panel, "Gold", "Coin", -110);
        popup.txDia = Balance(panel, "Dia", "DiaGem", 110);

        var tabs = UiKit.Node(panel, "Tabs", Anchor.Top, new Vector2(0, -170), new Vector2(500, 58));
        for (int i = 0; i < Tabs.Length; i++)
        {
            var (kind, label, background) = Tabs[i];
            // Tabs are 119 wide at steps of 125, leaving gaps of 6: four of them sit at x 62, 187,
            // 312 and 437 in the 500-wide strip. A fifth would land at 562, outside it, so adding
            // one means changing these sizes.
            var bt = UiStyle.LocalizedButton(tabs, "bt" + kind, label, Palette.Blue, Anchor.Left, new Vector2(62 + i * 125, 0), new Vector2(119, 56), 22);
            // The chosen tab is the one that cannot be pressed: it shows in full colour, the others muted.
            bt.colors = new ColorBlock { normalColor = new Color(0.62f, 0.62f, 0.62f, 1), pressedColor = new Color(0.5f, 0.5f, 0.5f, 1), disabledColor = Color.white };
            popup.uIShopTabs.Add(new UIShopTab { eShopTab = kind, btShopTab = bt, sptBackGround = Resources.Load<Sprite>(background) });
        }

        var view = UiKit.VerticalList(panel, "svShop", Anchor.Top, new Vector2(0, -492), new Vector2(500, 560), 8, new RectOffset(8, 8, 6, 10));
        var content = view.content!;
        var list = view.gameObject.AddComponent<RecycledList<ShopData>>();
        list.m_scrollRect = view;
        // The row is built under the same content that ShowTab moves back to the top, and its type
        // must match the UIShopContent that ShowTab's callback expects.
        list.m_element = UIShopContent.Build(content);
        popup.shopItemScrollView = list;
        popup.shopItemContent = content;

        var recovery = UiStyle.LocalizedButton(panel, "btRecovery", GameStrings.RestorePurchases, Palette.Grey, Anchor.Bottom, new Vector2(0, 44), new Vector2(200, 58), 24);
        recovery.onClick.AddPersistentListener(popup, static p => p.OnClickRecovery());
        return popup.gameObject;
    }

    /// <summary>
    /// Returns the label so that Template can store it for ShowGoods; the "0" stands only until
    /// ShowGoods first runs.
    /// </summary>
    private static Text Balance(RectTransform panel, string name, string icon, float x)
    {
        var rt = UiKit.Node(panel, name, Anchor.Top, new Vector2(x, -110), new Vector2(200, 44));
        UiKit.Image(rt, "UI/Pill", Palette.Ink.WithAlpha(0.65f));
        UiKit.Image(rt, "Icon", icon, Color.white, Anchor.Left, new Vector2(22, 0), new Vector2(36, 36)).preserveAspect = true;
        return UiKit.Label(UiKit.Fill(rt, "Text", 44, 14), "0", 22, Palette.White, TextAnchor.MiddleCenter, bold: true);
    }
}
