namespace BurgerCounter.Game.Screens.Meta;

/// <summary>One goods line of a pack: the item's picture and its count.</summary>
public sealed class UIDetailItem : Component
{
    public Image? imgItemIcon;
    public Text? txCount;

    public void InitData(ShopGoodsInfo info)
    {
        if (imgItemIcon != null) imgItemIcon.sprite = IconOf(info.ItemId);
        if (txCount != null) txCount.text = string.Format("{0:#,##0}", info.Count);
    }

    /// <summary>The item's icon; the ad removal, which has no item icon, shows the no-ads picture.</summary>
    public static Sprite? IconOf(string itemId) =>
        UIFunctionLib.Ins.GetItemSprite(itemId) ?? (itemId == nameof(EItemClass.AD) ? Resources.Load<Sprite>("Shop/NoAds") : UIFunctionLib.Ins.GetNoneSprite());

    public static GameObject Build(RectTransform content)
    {
        var cell = UiKit.Node(content, "UIDetailItem", Anchor.TopLeft, Vector2.Zero, new Vector2(128, 150));
        UiKit.Image(cell, "UI/Card", Palette.Cream);
        var item = cell.gameObject.AddComponent<UIDetailItem>();
        item.imgItemIcon = UiKit.Image(cell, "imgItemIcon", null, Color.white, Anchor.Top, new Vector2(0, -56), new Vector2(88, 88));
        item.imgItemIcon.preserveAspect = true;
        item.txCount = UiKit.Label(cell, "txCount", "", 24, Palette.Brown, Anchor.Bottom, new Vector2(0, 24), new Vector2(120, 32), TextAnchor.MiddleCenter, bold: true);
        return cell.gameObject;
    }
}
