/*
 * Fills a shop row from one goods and carries out its sale. InitData takes a copy of the goods,
 * looks up its purchase record and contents, and lets ShowPrice and ShowLimit set the parts that
 * depend on cost and sell type. A tap on buy branches by cost type: store purchases report back
 * through OnShopBuyAck, while advertisements and in-game currency end in OnBuyItem, which records,
 * charges, grants and saves. Both ends call InitData again to show the new count. Build creates
 * the objects once, and InitData must have run before the buttons have any effect.
 */
using System.Globalization;
using BurgerCounter.Game.Backend;
using BurgerCounter.Game.Services;

namespace BurgerCounter.Game.Screens.Meta;

/// <summary>
/// One goods of the shop: its picture, name, amount, price and purchase limit, and its sale. Rows are
/// recycled, so every fill sets every part again. Buying follows the goods' cost type: the store, a rewarded
/// advertisement, or diamonds and gold after a question.
/// </summary>
public sealed class UIShopContent : Component
{
    public Image? imgBackGround, imgShopItem, btBuy, imgGoodsIcon, imgStrike;
    public Text? txCount, txName, txBtBeforePrice, txBtPrice, txBtGoods, txBuyCount, txSale;
    public GameObject? objAds, objGoods, btDetail, imgPackDeco, objSoldOut, objSale;
    [NonSerialized] public ShopData? shopDataJson;
    /// <summary>
    /// The player's purchase record for this goods; its buyCount drives both the shown limit and
    /// IsBuyable.
    /// </summary>
    [NonSerialized] public PShopInfo? shopInfo;
    /// <summary>
    /// The items the goods contains, one entry per item; OnBuyItem grants each of them.
    /// </summary>
    [NonSerialized] public List<ShopGoodsInfo> shopGoodsInfoJsons = new();
    /// <summary>
    /// The yes/no question opened by the last buy tap, kept so that a further tap does not open
    /// another.
    /// </summary>
    [NonSerialized] public GameObject? popupBoxOnClickBuy;
    /// <summary>
    /// Holds the yes and no subscriptions of the open question. Either answer clears both, and
    /// destroying the row disposes of them, so a late answer can't buy through a dead row.
    /// </summary>
    [NonSerialized] public CompositeDisposable aOnClickBuy = new();
    [NonSerialized] private Sprite? background;

    protected override void OnDestroy() => aOnClickBuy.Dispose();

    public void InitData(ShopData _shopData, Sprite? _background)
    {
        shopInfo = null;
        // The row keeps its own copy, so a refill can pass shopDataJson back in without sharing
        // the caller's object.
        shopDataJson = Utility.DeepClone(_shopData)!;
        background = _background;
        var shop = shopDataJson;
        // Recycled rows take their goods' name, so scripts can find a goods by path.
        gameObject.name = "Goods" + shop.UID;
        if (imgBackGround != null) imgBackGround.sprite = _background;
        // The sold-out cover and the old price are switched off here because the later steps just
        // switch them on; without this a recycled row would keep them from its previous goods.
        objSoldOut?.SetActive(false);
        txBtBeforePrice?.gameObject.SetActive(false);
        if (imgShopItem != null) imgShopItem.sprite = Resources.Load<Sprite>(string.Format("Shop/{0}", shop.ImagePath));
        var user = UserManager.Ins;
        // A goods without a purchase record gets a new one that belongs to this row alone; it is
        // not added to the player's list. RecordPurchase does the lasting bookkeeping.
        shopInfo = user.shopInfos.ShopInfos.Find(i => i.UID == shop.UID) ?? new PShopInfo { UID = shop.UID };
        bool pack = shop.eShopTab == EShopTab.Pack;
        btDetail?.SetActive(pack);
        imgPackDeco?.SetActive(pack);

        // Contents are joined by GoodsID, not UID, so one goods can have several content rows, as
        // a pack does.
        shopGoodsInfoJsons = JsonManager.Ins.GetJson<ShopGoodsInfo>().Where(g => g.GoodsID == shop.GoodsID).ToList();
        // A goods without contents would take payment and grant nothing, so the row is hidden
        // before a price is shown.
        if (shopGoodsInfoJsons.Count == 0)
        {
            Log.Error("shopGoodsInfoJsons null.!");
            gameObject.SetActive(false);
            return;
        }
        // One number can't describe several items, so the amount stays blank unless there is
        // exactly one.
        SetText(txCount, shopGoodsInfoJsons.Count == 1 ? shopGoodsInfoJsons[0].Count.ToString(CultureInfo.InvariantCulture) : "");
        SetText(txName, JsonManager.Ins.GetString(shop.Title));
        ShowPrice(shop, PurchasingManager.Ins.SellsInWon);
        ShowLimit(shop);
    }

    /// <summary>Shows the goods' price; a store price is in the store's currency (<paramref name="won"/>), as its sheet charges it.</summary>
    private void ShowPrice(ShopData shop, bool won)
    {
        // Each case sets all four parts, the price text, advertisement label, currency group and
        // sale badge, on or off, since the recycled row may come from another cost type.
        switch (shop.eCostType)
        {
            case ECostType.Purchase:
                objGoods?.SetActive(false);
                objAds?.SetActive(false);
                txBtPrice?.gameObject.SetActive(true);
                // No sale without a store price to compare with (and to scale the dollar price by).
                double sale = shop.FakeCost > 0 && shop.Cost_KR > 0 ? 1 - (double)shop.Cost_KR / shop.FakeCost : 0;
                // The discount is the share taken off the old won price: with Cost_KR 3000 and
                // FakeCost 5000 it is 1 - 0.6 = 0.4, shown as "40%". An old price at or below the
                // real one gives zero or less, and no badge appears.
                objSale?.SetActive(sale > 0);
                if (sale > 0) SetText(txSale, string.Format(CultureInfo.InvariantCulture, "{0:#0}%", sale * 100));
                SetText(txBtPrice, StoreProduct.PriceText(won, LocalStore.PriceOf(shop, won)));
                // FakeCost is in won, so the old dollar price is scaled by the same ratio: Cost_EN
                // 3 with 5000 over 3000 gives 5. Cost_KR can't be zero here, because sale would
                // then be 0.
                if (sale > 0) ShowBeforePrice(StoreProduct.PriceText(won, won ? shop.FakeCost : (decimal)(shop.Cost_EN * shop.FakeCost / shop.Cost_KR)));
                break;
            case ECostType.Ads:
                objGoods?.SetActive(false);
                txBtPrice?.gameObject.SetActive(false);
                objSale?.SetActive(false);
                objAds?.SetActive(true);
                break;
            // Paid with in-game currency: diamonds get their own icon, and whatever else lands
            // here shows the gold one.
            default:
                objGoods?.SetActive(true);
                objSale?.SetActive(false);
                txBtPrice?.gameObject.SetActive(false);
                objAds?.SetActive(false);
                if (imgGoodsIcon != null) imgGoodsIcon.sprite = UIFunctionLib.Ins.GetItemSprite(shop.eCostType == ECostType.Dia ? "FD" : "GD");
                SetText(txBtGoods, string.Format(CultureInfo.InvariantCulture, "{0:#,##0}", shop.Cost));
                break;
        }
    }

    private void ShowBeforePrice(string text)
    {
        if (txBtBeforePrice == null) return;
        txBtBeforePrice.gameObject.SetActive(true);
        txBtBeforePrice.text = text;
        // The strike line runs 3 units past the text on each side but never beyond the label: in a
        // label 132 wide, text of 60 gets a line of 66 and text of 130 one of 132.
        if (imgStrike != null) imgStrike.transform.sizeDelta = new Vector2(Math.Min(txBtBeforePrice.transform.rect.width, txBtBeforePrice.preferredWidth + 6), 2);
    }

    private void ShowLimit(ShopData shop)
    {
        // No record counts as nothing bought.
        var count = shopInfo?.buyCount ?? 0;
        int id;
        switch (shop.eSellType)
        {
            case ESellType.Account: id = GameStrings.PerAccount; break;
            // An advertisement goods is watched rather than bought, so its daily limit is worded
            // as views.
            case ESellType.Daily: id = shop.eCostType == ECostType.Ads ? GameStrings.ViewsPerDay : GameStrings.PerDay; break;
            default:
                // Also for a sell type outside the enumeration: a recycled row must not keep another goods' limit.
                SetText(txBuyCount, "");
                return;
        }
        // The worded limit is followed by the used share, for instance " [ 1/3 ]" after one
        // purchase of three.
        SetText(txBuyCount, string.Format(JsonManager.Ins.GetString(id), shop.BuyCount) + string.Format(" [ {0}/{1} ]", count, shop.BuyCount));
        // Reaching the limit is enough: 3 of 3 covers the row, 2 of 3 does not.
        objSoldOut?.SetActive(count >= shop.BuyCount);
    }

    private static void SetText(Text? t, string v)
    {
        if (t != null) t.text = v;
    }

    /// <summary>Whether the limit still allows a purchase, whatever the sell type.</summary>
    public bool IsBuyable => shopDataJson != null && (shopDataJson.BuyCount <= 0 || (shopInfo?.buyCount ?? 0) < shopDataJson.BuyCount);

    public void OnClickBuy()
    {
        var shop = shopDataJson;
        // The limit is checked before any payment path starts, so a used-up goods can't show an
        // advertisement or open the store.
        if (shop == null || !IsBuyable) return;
        var user = UserManager.Ins;
        switch (shop.eCostType)
        {
            case ECostType.Ads:
                // Nothing is recorded or granted yet; OnBuyItem is handed over as the reward
                // callback.
                GoogleAdsManager.Ins.ShowRewardAds(OnBuyItem);
                return;
            case ECostType.Purchase:
                // Subscribed before the purchase starts, so a purchase that fails at once also ends this wait.
                user.aOnShopBuyAck.Add(user.OnShopBuyAck.Subscribe(OnShopBuyAck));
                // The store path does not go through OnBuyItem. Its outcome arrives in
                // OnShopBuyAck, where the UID tells which goods it was for.
                PurchasingManager.Ins.BuyItem(shop.ProductID ?? "", shop.UID);
                return;
        }
        // Advertisement and store purchases have returned by now. A cost type without a balance
        // counts as 0, so any positive cost is refused.
        long balance = shop.eCostType switch
        {
            ECostType.Dia => user.goodsInfo.GetTotalDia,
            ECostType.Gold => user.goodsInfo.Gold,
            _ => 0,
        };
        // A balance equal to the cost is enough.
        if (balance < shop.Cost)
        {
            Dialogs.Message(JsonManager.Ins.GetString(GameStrings.NotEnoughGoldOrDiamonds), tapOutsideCloses: true).Show();
            return;
        }
        if (popupBoxOnClickBuy.IsAlive()) return;
        var question = Dialogs.Question(JsonManager.Ins.GetString(GameStrings.BuyThisItem), GameStrings.Ok, GameStrings.Cancel, tapOutsideCloses: true);
        // Both subscriptions are made before the popup is shown, so no answer can be missed. Yes
        // clears them before buying, which also drops the one for no.
        aOnClickBuy.Add(question.subjectYes.Subscribe(_ =>
        {
            aOnClickBuy.Clear();
            OnBuyItem();
        }));
        aOnClickBuy.Add(question.subjectNo.Subscribe(_ => aOnClickBuy.Clear()));
        popupBoxOnClickBuy = PopupBox.Ins.Show(PopupBoxType.PopupBoxYesNo, question);
    }

    /// <summary>The store purchase was credited: the row shows the new count if it still shows that goods.</summary>
    private void OnShopBuyAck(int uid)
    {
        // Any acknowledgement ends the wait, whatever its goods, so subscriptions from earlier
        // taps don't pile up.
        UserManager.Ins.aOnShopBuyAck.Clear();
        // The subscription is held by the user manager and can outlive this row, hence the alive
        // check. The UID is compared because the row may have been refilled with another goods
        // meanwhile.
        if (this.IsAlive() && shopDataJson != null && shopDataJson.UID == uid) InitData(shopDataJson, background);
    }

    /// <summary>Grants a goods paid with an advertisement, diamonds or gold; the reward of an advertisement may come after the shop has closed.</summary>
    public void OnBuyItem()
    {
        // Checks neither limit nor balance; OnClickBuy does that before it leads here.
        var shop = shopDataJson;
        if (shop == null) return;
        var user = UserManager.Ins;
        // Recorded before the refill below, which reads the count back from the player's list.
        user.shopInfos.RecordPurchase(shop.UID, user.nowTime);
        // Gold is subtracted directly, while diamonds go through UseDia. An advertisement goods
        // matches neither branch and costs nothing.
        if (shop.eCostType == ECostType.Gold) user.goodsInfo.Gold -= shop.Cost;
        else if (shop.eCostType == ECostType.Dia) user.goodsInfo.UseDia(shop.Cost);
        foreach (var g in shopGoodsInfoJsons) BackendManager.Ins.SaveItemClass(g.ItemId, g.Count);
        Dialogs.Toast(GameStrings.ItemsAdded, PopupCanvasType.Popup_Top);
        // Refills the row so that the new count, and the sold-out cover if the limit is reached,
        // appear at once. A destroyed row is skipped, but the purchase still counts.
        if (this.IsAlive()) InitData(shop, background);
        // Comes last, so the record, the payment and the granted items are all in place when the
        // save starts.
        BackendManager.Ins.SaveData();
    }

    public void OnClickDetail()
    {
        if (shopDataJson == null) return;
        // The popup receives the row's own copy of the goods, not the shop's list entry.
        PopupBox.Ins.Show(PopupBoxType.PopupBoxShopDetail, new PopupBoxShopDetailParam
        {
            canvasType = PopupCanvasType.Popup_Middle, isCloseToPopup = true, shopData = shopDataJson,
        });
    }

    /// <summary>
    /// Builds the row with empty texts and unset pictures; InitData supplies the goods' values. The
    /// names given to child nodes are also what paths and Find calls rely on.
    /// </summary>
    public static GameObject Build(RectTransform content)
    {
        var rt = UiKit.Node(content, "UIShopContent", Anchor.TopLeft, Vector2.Zero, new Vector2(484, 140));
        var row = rt.gameObject.AddComponent<UIShopContent>();
        row.imgBackGround = UiKit.Image(rt, "UI/Card", Color.white);
        row.imgShopItem = UiKit.Image(rt, "imgShopItem", null, Color.white, Anchor.Left, new Vector2(76, 0), new Vector2(118, 118));
        row.imgShopItem.preserveAspect = true;
        row.txCount = UiKit.Label(rt, "txCount", "", 28, Palette.White, Anchor.Left, new Vector2(76, -46), new Vector2(120, 34), TextAnchor.MiddleCenter, bold: true);
        var countOutline = row.txCount.gameObject.AddComponent<Outline>();
        countOutline.effectColor = Palette.Brown;
        countOutline.effectDistance = new Vector2(2, -2);
        var deco = UiKit.Image(rt, "imgPackDeco", "Star_On", Color.white, Anchor.TopLeft, new Vector2(20, -20), new Vector2(38, 38));
        deco.preserveAspect = true;
        row.imgPackDeco = deco.gameObject;
        var sale = UiKit.Node(rt, "objSale", Anchor.Left, new Vector2(76, -46), new Vector2(76, 30));
        UiKit.Image(sale, "UI/Pill", Palette.Red);
        row.txSale = UiKit.Label(UiKit.Fill(sale, "txSale"), "", 20, Palette.White, TextAnchor.MiddleCenter, bold: true);
        row.objSale = sale.gameObject;

        row.txName = UiKit.Label(rt, "txName", "", 24, Palette.Brown, Anchor.TopLeft, new Vector2(238, -34), new Vector2(164, 36), TextAnchor.MiddleLeft, bold: true);
        UiStyle.ShrinkToFit(row.txName, 14);
        row.txBuyCount = UiKit.Label(rt, "txBuyCount", "", 18, Palette.BrownSoft, Anchor.TopLeft, new Vector2(238, -68), new Vector2(164, 28), TextAnchor.MiddleLeft);
        UiStyle.ShrinkToFit(row.txBuyCount, 12);
        var detail = UiStyle.LocalizedButton(rt, "btDetail", GameStrings.Contents, Palette.Blue, Anchor.TopLeft, new Vector2(212, -106), new Vector2(112, 38), 18);
        detail.onClick.AddPersistentListener(row, static r => r.OnClickDetail());
        row.btDetail = detail.gameObject;

        var buy = UiKit.Button(rt, "btBuy", "", Palette.Green, Anchor.Right, new Vector2(-84, 0), new Vector2(148, 96), 24);
        buy.gameObject.AddComponent<AudioClickSound>();
        buy.onClick.AddPersistentListener(row, static r => r.OnClickBuy());
        row.btBuy = buy.GetComponent<Image>();
        // The button's built-in text serves as the store price, so ShowPrice hides it for the
        // other cost types.
        var priceText = buy.transform.Find("Text")!;
        priceText.Stretch(8, 8, 0, 6);
        row.txBtPrice = priceText.gameObject.GetComponent<Text>();
        row.txBtBeforePrice = UiKit.Label(buy.transform, "txBtBeforePrice", "", 16, Palette.White.WithAlpha(0.85f), Anchor.Top, new Vector2(0, -16), new Vector2(132, 22), TextAnchor.MiddleCenter);
        row.imgStrike = UiKit.Image(row.txBtBeforePrice.transform, "imgStrike", null, Palette.White, Anchor.Center, Vector2.Zero, new Vector2(80, 2));
        // The advertisement and currency groups take the same place on the button; ShowPrice keeps
        // at most one of them visible.
        var ads = UiKit.Node(buy.transform, "objAds", Anchor.Center, new Vector2(0, 3), new Vector2(132, 60));
        UiKit.Image(ads, "Icon", "Icon/Ad", Color.white, Anchor.Left, new Vector2(22, 0), new Vector2(38, 38)).preserveAspect = true;
        UiStyle.Localized(UiKit.Label(UiKit.Fill(ads, "txAds", 44, 0), "", 22, Palette.White, TextAnchor.MiddleCenter, bold: true), GameStrings.Free);
        row.objAds = ads.gameObject;
        var goods = UiKit.Node(buy.transform, "objGoods", Anchor.Center, new Vector2(0, 3), new Vector2(132, 60));
        row.imgGoodsIcon = UiKit.Image(goods, "imgGoodsIcon", null, Color.white, Anchor.Left, new Vector2(20, 0), new Vector2(34, 34));
        row.imgGoodsIcon.preserveAspect = true;
        row.txBtGoods = UiKit.Label(UiKit.Fill(goods, "txBtGoods", 40, 0), "", 24, Palette.White, TextAnchor.MiddleCenter, bold: true);
        row.txBtGoods.resizeTextForBestFit = true;
        row.txBtGoods.resizeTextMaxSize = 24;
        row.txBtGoods.gameObject.AddComponent<Shadow>().effectColor = Palette.Ink.WithAlpha(0.35f);
        row.objGoods = goods.gameObject;

        // Added last so that it draws above the whole row, and it takes raycasts, so taps don't
        // reach the buttons beneath while the goods is sold out.
        var sold = UiKit.Fill(rt, "objSoldOut");
        UiKit.Image(sold, "UI/Card", Palette.Ink.WithAlpha(0.55f), raycast: true);
        var soldText = UiStyle.Localized(UiKit.Label(UiKit.Fill(sold, "txSoldOut"), "", 34, Palette.White, TextAnchor.MiddleCenter, bold: true), GameStrings.SoldOut);
        soldText.gameObject.AddComponent<Outline>().effectColor = Palette.Ink.WithAlpha(0.6f);
        row.objSoldOut = sold.gameObject;
        return rt.gameObject;
    }
}
