using BurgerCounter.Game.Backend;
using BurgerCounter.Game.Services;

namespace BurgerCounter.Game.Screens.Stage;

/// <summary>No ticket left: watch an advertisement for the goods of shop row 7, or go to the shop's goods tab.</summary>
public sealed class PopupBoxTicketNone : PopupBoxBase
{
    public const int AdShopUid = 7;

    public void OnClickAds() => GoogleAdsManager.Ins.ShowRewardAds(() =>
    {
        BuyItem(AdShopUid);
        CloseSelf();
    });

    public static void BuyItem(int UID)
    {
        var shop = JsonManager.Ins.GetJson<ShopData>().Find(s => s.UID == UID);
        if (shop == null)
        {
            Log.Error("shopDataJson == null");
            return;
        }
        var goods = JsonManager.Ins.GetJson<ShopGoodsInfo>().Where(g => g.GoodsID == shop.GoodsID).ToList();
        var user = UserManager.Ins;
        user.shopInfos.RecordPurchase(UID, user.nowTime);
        foreach (var g in goods) BackendManager.Ins.SaveItemClass(g.ItemId, g.Count);
        StageUi.Toast(GameStrings.ItemsAdded, PopupCanvasType.Popup_Top);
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
        var (popup, panel) = UiStyle.PopupFrame<PopupBoxTicketNone>(PopupBoxType.PopupBoxTicketNone, new Vector2(460, 520), GameStrings.TicketsTitle);
        UiStyle.CloseButton(panel).onClick.AddPersistentListener(popup, static p => p.OnClickClose());
        UiKit.Image(panel, "Ticket", "Ticket", Color.white, Anchor.Top, new Vector2(0, -150), new Vector2(110, 110)).preserveAspect = true;
        UiStyle.Localized(UiStyle.Body(panel, "txDesc", "", 214, 80, 22), GameStrings.OutOfTickets);
        var ads = UiStyle.LocalizedButton(panel, "btAds", GameStrings.WatchAd, Palette.Blue, Anchor.Bottom, new Vector2(-105, UiStyle.Margin + 42), new Vector2(200, 84), 24);
        UiStyle.IconLeft(ads, "Icon/Ad", 34);
        ads.onClick.AddPersistentListener(popup, static p => p.OnClickAds());
        var dia = UiStyle.LocalizedButton(panel, "btUseDia", GameStrings.BuyWithDiamonds, Palette.Green, Anchor.Bottom, new Vector2(105, UiStyle.Margin + 42), new Vector2(200, 84), 22);
        dia.onClick.AddPersistentListener(popup, static p => p.OnClickUseDia());
        return popup.gameObject;
    }
}
