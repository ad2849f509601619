/*
 * Offers a player without tickets two ways on: an advertisement that grants the goods of one shop
 * row, or the shop itself. Start works out from the shop tables how many tickets the advertisement
 * gives, and Update keeps a countdown to the next recharged ticket. The advertisement's reward
 * goes through BuyItem, which is static and takes a shop row's number, so it needs no open popup.
 */
using BurgerCounter.Game.Backend;
using BurgerCounter.Game.Services;

namespace BurgerCounter.Game.Screens.Stage;

/// <summary>No ticket left: watch an advertisement for the goods of shop row 7, or go to the shop's goods tab.</summary>
public sealed class PopupBoxTicketNone : PopupBoxBase
{
    /// <summary>
    /// Both the ticket count promised in Start and the reward granted in OnClickAds come from this
    /// row, so the two agree as long as they share it.
    /// </summary>
    public const int AdShopUid = 7;
    public Text? txNextTicket, txAdGives;
    /// <summary>
    /// The countdown is never below zero, so -1 matches no real second and the first call always
    /// writes the label.
    /// </summary>
    [NonSerialized] private long shownSecond = -1;

    protected override void Start()
    {
        // Adds up only the goods with item id TK: a row giving 2 TK and some gold counts as 2. A
        // missing shop row counts as 0, which hides the label below.
        int tickets = JsonManager.Ins.GetJson<ShopData>().Find(s => s.UID == AdShopUid) is { } row
            ? JsonManager.Ins.GetJson<ShopGoodsInfo>().Where(g => g.GoodsID == row.GoodsID && g.ItemId == "TK").Sum(g => g.Count)
            : 0;
        if (txAdGives != null)
        {
            txAdGives.gameObject.SetActive(tickets > 0);
            txAdGives.text = JsonManager.Ins.Format(tickets == 1 ? GameStrings.AdGivesOneTicket : GameStrings.AdGivesTickets, tickets);
        }
        ShowNextTicket();
    }

    protected override void Update()
    {
        base.Update();
        ShowNextTicket();
    }

    /// <summary>The time to the next recharged ticket, written again only when its second changes.</summary>
    private void ShowNextTicket()
    {
        if (txNextTicket == null) return;
        var user = UserManager.Ins;
        var left = user.ticketInfo.ticketTime - user.nowTime;
        // A recharge time already past shows as zero, not as a negative countdown. The cast below
        // drops fractions, so 61.9 and 61.2 seconds both give 61 and the text is written once.
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        long second = (long)left.TotalSeconds;
        if (second == shownSecond) return;
        shownSecond = second;
        txNextTicket.text = JsonManager.Ins.Format(GameStrings.NextTicketIn, UiStyle.Countdown(left));
    }

    /// <summary>
    /// The grant and the closing both sit in the reward callback, so the tap alone gives nothing
    /// and leaves the popup open.
    /// </summary>
    public void OnClickAds() => GoogleAdsManager.Ins.ShowRewardAds(() =>
    {
        BuyItem(AdShopUid);
        CloseSelf();
    });

    /// <summary>
    /// Grants the goods listed under a shop row and records the purchase. It neither checks nor
    /// charges a price, so the caller must have settled that first, as the advertisement does. An
    /// unknown number is logged and grants nothing.
    /// </summary>
    public static void BuyItem(int UID)
    {
        var shop = JsonManager.Ins.GetJson<ShopData>().Find(s => s.UID == UID);
        if (shop == null)
        {
            Log.Error("shopDataJson == null");
            return;
        }
        // One shop row can stand for several goods: those sharing its GoodsID are each added with
        // their own count.
        var goods = JsonManager.Ins.GetJson<ShopGoodsInfo>().Where(g => g.GoodsID == shop.GoodsID).ToList();
        var user = UserManager.Ins;
        user.shopInfos.RecordPurchase(UID, user.nowTime);
        foreach (var g in goods) BackendManager.Ins.SaveItemClass(g.ItemId, g.Count);
        Dialogs.Toast(GameStrings.ItemsAdded, PopupCanvasType.Popup_Top);
    }

    public void OnClickUseDia()
    {
        // Closed first: closing a popup clears its canvas's close area, which the shop on the same canvas needs.
        CloseSelf();
        PopupBox.Ins.Show(PopupBoxType.PopupBoxShop, new PopupBoxShopParam { canvasType = PopupCanvasType.Popup_Middle, isCloseToPopup = true, eShopTab = EShopTab.Goods });
    }

    public void OnClickClose() => CloseSelf();

    public static GameObject Template()
    {
        var (popup, panel) = UiStyle.PopupFrame<PopupBoxTicketNone>(PopupBoxType.PopupBoxTicketNone, new Vector2(460, 640), GameStrings.TicketsTitle);
        UiStyle.CloseButton(panel).onClick.AddPersistentListener(popup, static p => p.OnClickClose());
        UiKit.Image(panel, "Ticket", "Ticket", Color.white, Anchor.Top, new Vector2(0, -150), new Vector2(110, 110)).preserveAspect = true;
        UiStyle.Localized(UiStyle.Body(panel, "txDesc", "", 214, 80, 22), GameStrings.OutOfTickets);
        // When the next ticket comes, what an advertisement gives, and the mode that needs no ticket.
        popup.txNextTicket = UiStyle.ShrinkToFit(UiKit.Label(panel, "txNextTicket", "", 24, Palette.Orange.Darker(0.2f), Anchor.Top, new Vector2(0, -318), new Vector2(400, 34), bold: true), 16);
        popup.txAdGives = UiStyle.ShrinkToFit(UiKit.Label(panel, "txAdGives", "", 20, Palette.Brown, Anchor.Top, new Vector2(0, -360), new Vector2(400, 30)), 14);
        var ta = UiKit.Node(panel, "TimeAttack", Anchor.Top, new Vector2(0, -420), new Vector2(400, 56));
        UiKit.Image(ta, "UI/Pill", Palette.CreamDark);
        UiKit.Image(ta, "Icon", "Icon/TimeAttack", Color.white, Anchor.Left, new Vector2(32, 0), new Vector2(40, 40)).preserveAspect = true;
        UiStyle.Localized(UiStyle.ShrinkToFit(UiKit.Label(UiKit.Fill(ta, "txTimeAttack", 60, 14, 4, 4), "", 20, Palette.Brown, TextAnchor.MiddleLeft, bold: true), 14), GameStrings.TimeAttackNeedsNoTicket);
        // The two buttons share the bottom line: 200 wide and centred 105 to either side, they
        // leave a gap of 10 between them.
        var ads = UiStyle.LocalizedButton(panel, "btAds", GameStrings.WatchAd, Palette.Blue, Anchor.Bottom, new Vector2(-105, UiStyle.Margin + 42), new Vector2(200, 84), 24);
        UiStyle.IconLeft(ads, "Icon/Ad", 34);
        ads.onClick.AddPersistentListener(popup, static p => p.OnClickAds());
        var dia = UiStyle.LocalizedButton(panel, "btUseDia", GameStrings.BuyWithDiamonds, Palette.Green, Anchor.Bottom, new Vector2(105, UiStyle.Margin + 42), new Vector2(200, 84), 22);
        dia.onClick.AddPersistentListener(popup, static p => p.OnClickUseDia());
        return popup.gameObject;
    }
}
