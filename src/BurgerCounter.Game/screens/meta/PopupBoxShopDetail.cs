/*
 * Builds the popup that lists a shop pack's contents and fills it when it opens. Template wires
 * the title, close button and recycled grid once; CopyFrom then has to hand over the pack before
 * Start runs, because Start reads it to set the title and pick the goods rows. Each row is drawn
 * by UIDetailItem.InitData in a cell of the kind UIDetailItem.Build makes.
 */
namespace BurgerCounter.Game.Screens.Meta;

/// <summary>What a pack holds: every goods row of its goods group, with the item's picture and count.</summary>
public sealed class PopupBoxShopDetail : PopupBoxBase
{
    [NonSerialized] public PopupBoxShopDetailParam? param;
    public RecycledList<ShopGoodsInfo>? shopDetailScrollView;
    public Text? txTitle;

    /// <summary>
    /// A param of another type becomes null here, and Start then leaves the title and the list as
    /// the template made them.
    /// </summary>
    public override void CopyFrom(PopupBoxBaseParam _param) => param = _param as PopupBoxShopDetailParam;

    protected override void Start()
    {
        var shop = param?.shopData;
        if (shop == null) return;
        if (txTitle != null) txTitle.text = JsonManager.Ins.GetString(shop.Title);
        // A pack can own several goods rows: all those sharing its GoodsID are listed, in table
        // order, one cell each.
        shopDetailScrollView?.SetListItems(JsonManager.Ins.GetJson<ShopGoodsInfo>().Where(g => g.GoodsID == shop.GoodsID).ToList(), static (UIDetailItem row, ShopGoodsInfo g) => row.InitData(g));
    }

    public void OnClickClose() => CloseSelf();

    public static GameObject Template()
    {
        var (popup, panel) = UiStyle.PopupFrame<PopupBoxShopDetail>(PopupBoxType.PopupBoxShopDetail, new Vector2(480, 560), "");
        popup.txTitle = panel.Find("TitleBar/txTitle")!.gameObject.GetComponent<Text>();
        UiStyle.CloseButton(panel).onClick.AddPersistentListener(popup, static p => p.OnClickClose());
        UiStyle.Localized(UiKit.Label(panel, "txContents", "", 22, Palette.BrownSoft, Anchor.Top, new Vector2(0, -104), new Vector2(400, 30), bold: true), GameStrings.Contents);
        var view = UiKit.ScrollView(panel, "svDetail", Anchor.Top, new Vector2(0, -330), new Vector2(440, 400));
        var content = view.content!;
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(128, 150);
        grid.spacing = new Vector2(12, 12);
        // Three columns of 128 with gaps of 12 are 408 wide: the left padding centres them in the 440 view.
        grid.padding = new RectOffset(16, 16, 6, 6);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = 3;
        grid.childAlignment = TextAnchor.UpperLeft;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var list = view.gameObject.AddComponent<RecycledList<ShopGoodsInfo>>();
        list.m_scrollRect = view;
        // The cell is built inside the grid's content at 128 by 150, the same as cellSize, so
        // change both together.
        list.m_element = UIDetailItem.Build(content);
        popup.shopDetailScrollView = list;
        return popup.gameObject;
    }
}
