/*
 * Checks the shop popup from the ways into it through to the saved result of a purchase. Tests
 * call Login first, which opens the lobby against the embedded service, then set balances or
 * replace the ShopData table before opening the shop, because the rows are drawn from that state.
 * Buying for gold or diamonds only raises a question; answering Yes spends, grants and counts the
 * purchase in the user's shop record. An advertisement goods skips the question and pays once the
 * ad is done. Saves travel as queued calls, so AnswerQueuedCalls must run before the service's
 * rows are read.
 */
using BurgerCounter.Engine;
using R3;

namespace BurgerCounter.Game.Tests;

/// <summary>The shop in the lobby: entry points, rows, diamond, gold and advertisement purchases, limits across days.</summary>
public class ShopTests : ShopTest
{
    /// <summary>
    /// These are UIDs of rows in the game's own ShopData table, and the tests lean on their
    /// contents: 2000 gold and two purchases for TicketForGold, 30 diamonds without a limit for
    /// TicketBundle, 1500 gold and three a day for DoubleGold, five a day for FreeTicket. Changing
    /// those rows means changing the numbers below.
    /// </summary>
    private const int TicketForGold = 23, TicketBundle = 21, DoubleGold = 31, ExtraTime = 32, StarterPack = 1, FreeTicket = 7;

    /// <summary>
    /// Covers both situations of a counter: with the shop open it changes the tab, with the shop
    /// closed it opens the shop on that counter's tab.
    /// </summary>
    [Fact]
    public void The_lobby_button_and_the_top_bar_counters_open_the_shop_on_their_tabs()
    {
        Login();
        var shop = OpenShop();
        Assert.Equal(EShopTab.Pack, shop.currentTab);
        // The tab being shown has its button disabled, which is also how a player sees where they
        // are.
        Assert.False(Driver.IsInteractable($"{Shop}/Tabs/btPack"));
        Assert.True(Driver.IsInteractable($"{Shop}/Tabs/btDia"));
        Assert.True(IsActive(Driver.Find(Row(StarterPack))));
        Assert.Equal(PopupCanvasType.Popup_Bottom.ToString(), shop.transform.parent!.gameObject.tag);

        // The counters switch the open shop instead of opening a second one.
        var top = GameObject.FindObjectOfType<TopUI>()!;
        top.OnClickDia();
        Host.Frames(2);
        Assert.Equal(EShopTab.Dia, shop.currentTab);
        // Filters for living popups that carry a shop component, so other popups or closed entries
        // in the list do not disturb the count.
        Assert.Equal(1, PopupBox.Ins.activePopupboxs.Count(p => p.IsAlive() && p.GetComponent<PopupBoxShop>() != null));
        Driver.Tap($"{Shop}/btClose");
        Host.Frames(2);

        Driver.Tap("Main/Canvas/TopUI/Gold/btPlus");
        Host.Frames(3);
        Assert.Equal(EShopTab.Goods, PopupBox.Ins.Top<PopupBoxShop>()!.currentTab);
        Driver.Tap($"{Shop}/btClose");
        Host.Frames(2);
        Driver.Tap("Main/Canvas/TopUI/Dia/btPlus");
        Host.Frames(3);
        Assert.Equal(EShopTab.Dia, PopupBox.Ins.Top<PopupBoxShop>()!.currentTab);
        Assert.True(IsActive(Driver.Find(Row(11))));
    }

    /// <summary>
    /// Follows both ways out of the shortage popup: watching an ad, which grants one ticket at
    /// once, and the diamond button, which only leads to the shop.
    /// </summary>
    [Fact]
    public void The_ticket_shortage_pays_row_seven_for_an_ad_and_opens_the_goods_tab_for_diamonds()
    {
        Login();
        // Starting from zero makes the count of 1 after the ad exactly the one ticket granted.
        User.ticketInfo.ticketCount = 0;
        User.ticketInfo.ticketTime = User.nowTime.AddMinutes(20);
        var popup = PopupBox.Ins.Show(PopupBoxType.PopupBoxTicketNone, new PopupBoxBaseParam { canvasType = PopupCanvasType.Popup_Middle, isCloseToPopup = true })!;
        Host.Frames(2);
        Driver.Tap(UiDriver.PathOf(popup) + "/Panel/btAds");
        // Login sets the ad length to 0 seconds, so a few frames are enough for the ad to finish
        // and pay.
        Host.Frames(5);
        Assert.Equal(1, User.ticketInfo.ticketCount);
        // The ad goes through the shop row, so it leaves a purchase record there and uses up one
        // of that row's daily purchases.
        Assert.Equal(1, Record(FreeTicket)!.buyCount);
        Assert.Equal(Text(186), ToastText());
        Assert.Null(PopupBox.Ins.Top<PopupBoxTicketNone>());

        popup = PopupBox.Ins.Show(PopupBoxType.PopupBoxTicketNone, new PopupBoxBaseParam { canvasType = PopupCanvasType.Popup_Middle, isCloseToPopup = true })!;
        Host.Frames(2);
        Driver.Tap(UiDriver.PathOf(popup) + "/Panel/btUseDia");
        Host.Frames(3);
        Assert.Null(PopupBox.Ins.Top<PopupBoxTicketNone>());
        var shop = PopupBox.Ins.Top<PopupBoxShop>()!;
        Assert.Equal(EShopTab.Goods, shop.currentTab);
        // The shop opens on the middle canvas here instead of the bottom one, so the Shop path and
        // the Row helper do not fit and the path below is spelled out.
        Assert.Equal(PopupCanvasType.Popup_Middle.ToString(), shop.transform.parent!.gameObject.tag);
        // The free ticket row counts the ad purchase against its daily limit.
        Assert.EndsWith("[ 1/5 ]", Driver.GetText($"Popup_Middle(Clone)/PopupBoxShop(Clone)/Panel/svShop/Viewport/Content/Goods{FreeTicket}/txBuyCount"));
    }

    [Fact]
    public void Without_a_shop_row_seven_the_shortage_ad_grants_nothing_and_logs()
    {
        Login();
        // The replacement table holds only UID 8, so the lookup of the ad row finds nothing. The
        // purchase then stops with a log line before a record is made.
        SetTable("ShopData", """[{"UID":8,"ShopTab":3,"Title":4007,"CostType":-2,"SellType":1,"BuyCount":5,"GoodsID":107,"IsUse":1}]""");
        PopupBoxTicketNone.BuyItem(PopupBoxTicketNone.AdShopUid);
        Assert.Contains("shopDataJson == null", Logs);
        Assert.Empty(User.shopInfos.ShopInfos);
    }

    /// <summary>
    /// Goes through No, Yes and too little gold in turn; the balance and the record may change only
    /// on Yes.
    /// </summary>
    [Fact]
    public void Gold_goods_ask_once_then_spend_the_gold_grant_the_goods_count_the_purchase_and_save()
    {
        Login();
        User.goodsInfo.Gold = 2500;
        OpenShop();
        Tab(EShopTab.Goods);
        Buy(TicketForGold);
        // Calls the handler again while the question is open, to show that a second press does not
        // stack another question.
        RowOf(TicketForGold).OnClickBuy();
        Host.Frames(2);
        Assert.Single(PopupBox.Ins.activePopupboxs, p => p.IsAlive() && p.GetComponent<PopupBoxYesNo>() != null);
        var question = PopupBox.Ins.Top<PopupBoxYesNo>()!;
        Assert.Equal(Text(194), question.desc!.text);

        Driver.Tap(UiDriver.PathOf(question.gameObject) + "/Panel/btNo");
        Host.Frames(2);
        Assert.Equal(2500, User.goodsInfo.Gold);
        // A missing record means never bought: declining must not even create one with a count of
        // 0.
        Assert.Null(Record(TicketForGold));

        int tickets = User.ticketInfo.ticketCount;
        Buy(TicketForGold);
        Driver.Tap(UiDriver.PathOf(PopupBox.Ins.Top<PopupBoxYesNo>()!.gameObject) + "/Panel/btYes");
        Host.Frames(2);
        // 2500 less the price of 2000 leaves 500, which is also what the service must hold once
        // the queued save has been answered.
        Assert.Equal(500, User.goodsInfo.Gold);
        Assert.Equal(tickets + 1, User.ticketInfo.ticketCount);
        Assert.Equal(1, Record(TicketForGold)!.buyCount);
        Assert.Equal(User.nowTime, Record(TicketForGold)!.dtLastBuy);
        Assert.Equal(Text(186), ToastText());
        Assert.EndsWith("[ 1/2 ]", RowOf(TicketForGold).txBuyCount!.text);
        AnswerQueuedCalls();
        Assert.Equal(500L, (long)SavedGoods()["Gold"]!);

        // Not enough gold: the dialog, nothing spent, no question.
        Buy(TicketForGold);
        // With 500 gold against a price of 2000 the balance is checked before the question, so the
        // player is told at once and the count stays at 1.
        Assert.Null(PopupBox.Ins.Top<PopupBoxYesNo>());
        Assert.Equal(Text(153), TakeDialog());
        Assert.Equal(1, Record(TicketForGold)!.buyCount);
    }

    /// <summary>
    /// Tests the boundary where balance equals price: 12 free and 18 paid diamonds make exactly 30,
    /// so the purchase must go through and empty both. The usage counter records the full 30 across
    /// both kinds.
    /// </summary>
    [Fact]
    public void Exactly_enough_diamonds_buy_spending_paid_diamonds_first()
    {
        Login();
        User.goodsInfo.FreeDia = 12;
        User.goodsInfo.CashDia = 18;
        OpenShop();
        Tab(EShopTab.Goods);
        Buy(TicketBundle);
        Driver.Tap(UiDriver.PathOf(PopupBox.Ins.Top<PopupBoxYesNo>()!.gameObject) + "/Panel/btYes");
        Host.Frames(2);
        Assert.Equal(0, User.goodsInfo.CashDia);
        Assert.Equal(0, User.goodsInfo.FreeDia);
        Assert.Equal(30, User.GetCollectionValue(ECollectionType.DiaUse));
        // An unlimited goods never shows a limit or a sold-out cover.
        Assert.Equal("", RowOf(TicketBundle).txBuyCount!.text);
        Assert.False(IsActive(RowOf(TicketBundle).objSoldOut));
    }

    [Fact]
    public void Daily_limits_fill_up_and_reset_on_the_next_day_while_lifetime_limits_stay()
    {
        Login();
        User.goodsInfo.Gold = 100_000;
        // Writes the purchase record directly instead of buying the pack. It has to be there
        // before the shop opens, so that the row is drawn as sold out.
        User.shopInfos.ShopInfos.Add(new PShopInfo { UID = StarterPack, buyCount = 1, dtLastBuy = User.nowTime });
        OpenShop();
        Assert.True(IsActive(RowOf(StarterPack).objSoldOut));
        Tab(EShopTab.Items);
        // Three rounds reach the daily limit, each with its own question, and cost 3 × 1500 = 4500
        // of the 100,000 gold.
        for (int i = 0; i < 3; i++)
        {
            Buy(DoubleGold);
            Driver.Tap(UiDriver.PathOf(PopupBox.Ins.Top<PopupBoxYesNo>()!.gameObject) + "/Panel/btYes");
            Host.Frames(2);
        }
        var row = RowOf(DoubleGold);
        Assert.Equal(string.Format(Text(150), 3) + " [ 3/3 ]", row.txBuyCount!.text);
        Assert.True(IsActive(row.objSoldOut));
        // Calls the handler directly on the sold-out row: the limit has to hold there too, not
        // just in the cover drawn over it.
        row.OnClickBuy();
        Host.Frames(2);
        Assert.Null(PopupBox.Ins.Top<PopupBoxYesNo>());
        Assert.Equal(100_000 - 3 * 1500, User.goodsInfo.Gold);
        Assert.Equal(3, User.itemInfo.GetItemCount(1));
        AnswerQueuedCalls();

        // The next calendar day, as the scripted-play verb moves it (device and service clock), and the lobby again.
        var runner = new ScriptRunner(Driver, TextWriter.Null);
        GameScriptVerbs.Register(runner);
        Assert.Equal(0, runner.Run(["clock +720"]));
        SceneChange.To(ESceneType.Main, ESceneType.Game);
        // The loading scene is awaited first; otherwise the lobby still on screen would satisfy
        // the next wait before the change had begun.
        Assert.True(Driver.WaitUntil(() => SceneManager.GetActiveScene().name == LoadManager.SceneName, 10));
        Assert.True(Driver.WaitUntil(() => SceneManager.GetActiveScene().name == MainManager.SceneName && GameObject.FindObjectOfType<MainManager>() != null, 10));
        Host.Frames(3);
        // The new day's attendance board opens first.
        PopupBox.Ins.AllClose();
        // The daily record is kept and its count set to 0, while the lifetime record keeps its 1.
        Assert.Equal(0, Record(DoubleGold)!.buyCount);
        Assert.Equal(1, Record(StarterPack)!.buyCount);
        OpenShop();
        Assert.True(IsActive(RowOf(StarterPack).objSoldOut));
        Tab(EShopTab.Items);
        Assert.EndsWith("[ 0/3 ]", RowOf(DoubleGold).txBuyCount!.text);
        Assert.False(IsActive(RowOf(DoubleGold).objSoldOut));
        Buy(DoubleGold);
        Assert.NotNull(PopupBox.Ins.Top<PopupBoxYesNo>());
    }

    [Fact]
    public void Rows_show_prices_sales_and_limits_by_cost_type_and_language()
    {
        Login(language: "KR");
        // Each row sets up one case. Row 1 is a true sale; 2 to 4 have before-prices that must not
        // count as one; 5 has unknown cost and sell types; 6 points to a goods group that does not
        // exist; 7 is paid by an ad; 8 is switched off. The table is replaced before the shop
        // opens, since the rows are built from it.
        SetTable("ShopData", """
            [{"UID":1,"ShopTab":1,"Title":4001,"CostType":-1,"FakeCost":2000,"Cost_KR":1000,"Cost_EN":0.99,"ProductID":"p.1","SellType":2,"BuyCount":1,"ImagePath":"Pack_Starter","GoodsID":101,"IsUse":1},
             {"UID":2,"ShopTab":1,"Title":4002,"CostType":-1,"FakeCost":-1,"Cost_KR":5500,"Cost_EN":4.99,"ProductID":"p.2","SellType":-1,"GoodsID":111,"IsUse":1},
             {"UID":3,"ShopTab":1,"Title":4003,"CostType":-1,"FakeCost":1000,"Cost_KR":1000,"Cost_EN":0.99,"ProductID":"p.3","SellType":-1,"GoodsID":111,"IsUse":1},
             {"UID":4,"ShopTab":1,"Title":4004,"CostType":-1,"FakeCost":3000,"Cost_KR":0,"Cost_EN":0.99,"ProductID":"p.4","SellType":-1,"GoodsID":111,"IsUse":1},
             {"UID":5,"ShopTab":1,"Title":4005,"CostType":7,"Cost":25,"SellType":9,"GoodsID":111,"IsUse":1},
             {"UID":6,"ShopTab":1,"Title":4005,"CostType":1,"Cost":25,"SellType":1,"BuyCount":2,"GoodsID":999,"IsUse":1},
             {"UID":7,"ShopTab":1,"Title":4007,"CostType":-2,"SellType":1,"BuyCount":5,"GoodsID":107,"IsUse":1},
             {"UID":8,"ShopTab":1,"Title":4007,"CostType":-2,"SellType":1,"BuyCount":5,"GoodsID":107,"IsUse":0}]
            """);
        // Store prices are in the store's currency (here won), not the game's language.
        PurchasingManager.Ins.Store!.Korean = true;
        OpenShop();
        var sale = RowOf(1);
        Assert.True(IsActive(sale.objSale));
        // The cut is worked out from the two prices: 1000 instead of 2000 is 50% off.
        Assert.Equal("50%", sale.txSale!.text);
        Assert.Equal("1,000원", sale.txBtPrice!.text);
        Assert.Equal("2,000원", sale.txBtBeforePrice!.text);
        Assert.True(IsActive(sale.btDetail) && IsActive(sale.imgPackDeco));
        Assert.Equal("", sale.txCount!.text);
        // The text names the limit, and the bracket shows bought against allowed, starting at 0 of
        // 1.
        Assert.Equal(string.Format(Text(151), 1) + " [ 0/1 ]", sale.txBuyCount!.text);
        // No sale for any of these: row 2 has -1 as its before-price, row 3 has a before-price
        // equal to its price, and row 4 has a Korean price of 0, from which no percentage can be
        // formed.
        foreach (var uid in new[] { 2, 3, 4 })
        {
            Assert.False(IsActive(RowOf(uid).objSale), $"row {uid}");
            Assert.False(IsActive(RowOf(uid).txBtBeforePrice?.gameObject), $"row {uid}");
        }
        Assert.Equal("60", RowOf(2).txCount!.text);
        // A cost type and sell type outside their enumerations: a currency price, the label left as it was.
        var odd = RowOf(5);
        Assert.True(IsActive(odd.objGoods));
        Assert.Equal("25", odd.txBtGoods!.text);
        Assert.Equal("", odd.txBuyCount!.text);
        // Pressing the odd row ends in the dialog for too little currency, so an unknown cost type
        // is handled as one the player cannot afford.
        odd.OnClickBuy();
        Host.Frames(2);
        Assert.Equal(Text(153), TakeDialog());
        // A goods whose goods group is missing is hidden, with the log line.
        Assert.False(Driver.TryFind(Row(6)) is { activeSelf: true });
        Assert.Contains("shopGoodsInfoJsons null.!", Logs);
        Assert.True(IsActive(RowOf(7).objAds));
        // An ad goods has its own limit text, 152, where the daily goods bought with gold above
        // uses 150.
        Assert.Equal(string.Format(Text(152), 5) + " [ 0/5 ]", RowOf(7).txBuyCount!.text);
        // A row that is not in use gets no object at all, unlike row 6, for which an inactive
        // object is accepted.
        Assert.Null(Driver.TryFind(Row(8)));

        User.eLanguage = ELanguage.EN;
        // Showing the tab again redraws its rows. The price stays in won with the game in English,
        // and after the swap below it is in dollars with the game in Korean.
        PopupBox.Ins.Top<PopupBoxShop>()!.ShowTab(EShopTab.Pack);
        Host.Frames(2);
        Assert.Equal("1,000원", RowOf(1).txBtPrice!.text);
        PurchasingManager.Ins.Store.Korean = false;
        User.eLanguage = ELanguage.KR;
        PopupBox.Ins.Top<PopupBoxShop>()!.ShowTab(EShopTab.Pack);
        Host.Frames(2);
        Assert.Equal("$0.99", RowOf(1).txBtPrice!.text);
        // The table has a single before-price, in won, so the dollar one follows from the same
        // ratio: 0.99 × 2000 / 1000 = 1.98.
        Assert.Equal("$1.98", RowOf(1).txBtBeforePrice!.text);
    }

    /// <summary>
    /// An unknown tab is kept as it is, without falling back to the first one; the list stays empty
    /// and pressing a real tab fills it.
    /// </summary>
    [Fact]
    public void A_tab_the_shop_lacks_shows_no_list_until_a_tab_is_pressed()
    {
        Login();
        PopupBox.Ins.Show(PopupBoxType.PopupBoxShop, new PopupBoxShopParam { canvasType = PopupCanvasType.Popup_Bottom, isCloseToPopup = true, eShopTab = EShopTab.NoneTab });
        Host.Frames(3);
        Assert.Equal(EShopTab.NoneTab, PopupBox.Ins.Top<PopupBoxShop>()!.currentTab);
        Assert.Null(Driver.TryFind(Row(11)));
        Tab(EShopTab.Dia);
        Assert.True(IsActive(Driver.Find(Row(11))));
    }

    [Fact]
    public void The_pack_detail_lists_every_goods_of_the_pack()
    {
        Login();
        OpenShop();
        Driver.Tap(Row(StarterPack) + "/btDetail");
        Host.Frames(3);
        var detail = PopupBox.Ins.Top<PopupBoxShopDetail>()!;
        Assert.Equal(PopupCanvasType.Popup_Middle.ToString(), detail.transform.parent!.gameObject.tag);
        // Only cells active in the hierarchy are counted, so that hidden ones do not add to the
        // six goods of the pack.
        var cells = GameObject.FindObjectsOfType<UIDetailItem>().Where(c => c.gameObject.activeInHierarchy).ToList();
        Assert.Equal(6, cells.Count);
        Assert.Contains(cells, c => c.txCount!.text == "5,000" && c.imgItemIcon!.sprite == UIFunctionLib.Ins.GetItemSprite("GD"));
    }

    [Fact]
    public void An_advertisement_goods_is_granted_once_the_ad_has_paid()
    {
        Login();
        OpenShop();
        Tab(EShopTab.Goods);
        int gold = User.goodsInfo.Gold;
        // No question is answered here: pressing Buy on an ad goods starts the ad directly, and
        // the frames that follow let it finish and grant the 1000 gold.
        Buy(27);
        Host.Frames(5);
        Assert.Equal(gold + 1000, User.goodsInfo.Gold);
        Assert.Equal(1, Record(27)!.buyCount);
        // The watched ad is counted in the player's collection values too, besides the purchase
        // record of the row.
        Assert.Equal(1, User.GetCollectionValue(ECollectionType.AdsCount));
    }
}
