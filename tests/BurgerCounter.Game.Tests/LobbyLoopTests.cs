/*
 * Plays through the lobby as a player would: it taps map buttons and popups by object path, then
 * checks the scene, the popups and the saved user state. The constructor loads the start scene,
 * waits for the lobby and clears the attendance board, so each test begins on an uncovered map.
 * EnterStage takes a test from there into a running play, and WaitForPopup picks up the result or
 * pause popup that follows. User and game data sit in shared managers, so tests write them
 * directly, before the tap or scene load that reads them.
 */
using BurgerCounter.Engine;
using R3;

namespace BurgerCounter.Game.Tests;

/// <summary>The lobby and the play loop, driven through the UI by path against the embedded service.</summary>
public class LobbyLoopTests : GameplayTest
{
    /// <summary>
    /// Paths must match the runtime object names exactly, including the (Clone) suffix on popups; a
    /// renamed prefab or panel breaks the taps here, not the compile.
    /// </summary>
    private const string Map = "Main/Canvas/StageMap/Viewport/Content";
    private const string Ready = "Popup_Bottom(Clone)/PopupBoxReadyStage(Clone)/Panel";

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this whole walk into the lobby
    /// runs again before each one.
    /// </summary>
    public LobbyLoopTests() : base(withBackend: true)
    {
        // Zero-length ads let the tests tap an ad button and find the reward granted three frames
        // later.
        BackendManager.Ins.Settings.Override("AdSeconds", "0");
        // Both settings come before LoadScene, because the start scene acts on them once it runs.
        DevPlay.StageToPlay = 0;
        SceneManager.LoadScene(DevPlay.SceneName);
        Assert.True(Driver.WaitUntil(() => SceneManager.GetActiveScene().name == MainManager.SceneName, 30, "the lobby"), "the lobby never opened");
        Host.Frames(3);
        // A fresh player's first lobby opens the attendance board; day 1 is taken so the lobby is clear.
        Driver.Tap(Attendance + "/Day1/btReward");
        // The board has to be gone before a test starts: it would cover the map, and the popup
        // counts asserted below would all be one too high.
        Driver.Key("esc");
        Host.Frames(2);
        Assert.Equal(0, PopupBox.Ins.GetPopupCount());
    }

    private const string Attendance = "Popup_Bottom(Clone)/PopupBoxAttendance(Clone)/Panel";

    private UserManager User => UserManager.Ins;

    private static string StageButton(int stage) => $"{Map}/Stage{stage}/btStage";


    /// <summary>
    /// The first tap opens the ready popup and the second one enters, so the caller needs an
    /// uncovered map, a ticket and no missing ingredient. Gm is read after the scene change, which
    /// makes the returned manager the one of the new play.
    /// </summary>
    private GameManager EnterStage(int stage)
    {
        Driver.Tap(StageButton(stage));
        Host.Frames(2);
        Driver.Tap(Ready + "/btEnter");
        WaitForScene(GameScene.SceneName);
        // The game scene being active is not enough: isGameEnd must also have cleared, or a caller
        // could act on a play that has not begun.
        Assert.True(Driver.WaitUntil(() => !Gm.isGameEnd, 5));
        return Gm;
    }

    [Fact]
    public void Win_stage_one_from_the_map_and_come_back_with_gold_a_star_and_the_next_stage_selected()
    {
        // StageContent rows can exist without stage data, hence the null-conditional; Single also
        // proves that one row alone shows stage 1.
        Assert.Equal(EStageStatus.Open, GameObject.FindObjectsOfType<StageContent>().Single(c => c.stageData?.Stage == 1).StatusOf(0));
        Assert.Equal(5, User.ticketInfo.ticketCount);
        EnterStage(1);
        // Entry itself costs the ticket, 5 - 1 = 4, whatever the result of the play turns out to
        // be.
        Assert.Equal(4, User.ticketInfo.ticketCount);
        Assert.Equal(1, User.GetCollectionValue(ECollectionType.StageEnter));
        Assert.True(new PlayBot(Driver, 0.25f).Play(120));
        var win = WaitForPopup<PopupBoxGameResultWin>();
        // A first win with one star lights the slot for star 1 and leaves the slot for star 2
        // dark.
        Assert.True(win.uiGameRewards.Single(r => r.star == 1).objBack!.activeSelf);
        Assert.False(win.uiGameRewards.Single(r => r.star == 2).objBack!.activeSelf);
        int gold = User.goodsInfo._Gold;
        Assert.True(gold > 0);
        Driver.Tap(PathOf(win) + "/Panel/btClose");
        WaitForScene(MainManager.SceneName);
        Host.Frames(3);
        // The star moves the selection on from stage 1 to 2, and playStage falls back to -1, its
        // value while no stage is being played.
        Assert.Equal(1, User.stageData.GetStarCount(1));
        Assert.Equal(2, User.stageSelectNumber);
        Assert.Equal(-1, User.playStage);
        var stage2 = GameObject.FindObjectsOfType<StageContent>().Single(c => c.stageData?.Stage == 2);
        Assert.True(stage2.imgSelect!.activeSelf);
        Assert.Equal(EStageStatus.Open, stage2.StatusOf(0));
        var top = GameObject.FindObjectOfType<TopUI>()!;
        // The gold label counts up to a new amount in steps, so it is compared after the count has
        // had time to finish.
        Host.Wait(1.2);
        Assert.Equal(string.Format("{0:#,##0}", User.goodsInfo.Gold), top.txGD!.text);
        // An empty transaction means the win left no change waiting to be saved, unlike quitting
        // from the pause popup, which leaves its changes pending.
        Assert.Empty(BackendManager.Ins.GetSaveDataTransactionValues());
    }

    [Fact]
    public void A_lost_stage_continues_with_diamonds_then_with_an_ad_and_then_only_retry_or_leave()
    {
        // Six free diamonds pay for one continue: 1 is left after it, so the price is 5 and a
        // second continue could not be paid.
        User.goodsInfo._FreeDia = 6;
        // Replaces the table with a single stage that wants 100,000 gold within a limit of 6.
        // Nobody serves in this test, so the 8 second wait ends in a loss. The swap has to come
        // before EnterStage.
        SetTable("StageData", "[" + Row(2, 6, 100000, need: 2) + "]");
        var gm = EnterStage(1);
        Host.Wait(8);
        var fail = WaitForPopup<PopupBoxGameResultFail>();
        Assert.True(fail.objGroupDia!.activeSelf);
        Driver.Tap(PathOf(fail) + "/Panel/btDiaReplay");
        Assert.Equal(1, User.goodsInfo._FreeDia);
        Assert.False(gm.isGameEnd);
        // The continued play runs on with nobody serving, so a longer wait brings the second loss.
        // The popup is fetched again because the offers are decided anew for that loss.
        Host.Wait(17);
        fail = WaitForPopup<PopupBoxGameResultFail>();
        Assert.False(fail.objGroupDia!.activeSelf);
        Assert.True(fail.objGroupAds!.activeSelf);
        Driver.Tap(PathOf(fail) + "/Panel/btAdsReplay");
        Host.Frames(3);
        Assert.False(gm.isGameEnd);
        // Continuing by ad counts towards the AdsCount collection, which the diamond continue
        // before it does not touch: the total is 1 here.
        Assert.Equal(1, User.GetCollectionValue(ECollectionType.AdsCount));
        Host.Wait(17);
        fail = WaitForPopup<PopupBoxGameResultFail>();
        Assert.False(fail.objGroupAds!.activeSelf);
        Assert.False(fail.objGroupDia!.activeSelf);
        // Leaves exactly one ticket: the first retry below takes it, 1 - 1 = 0, and the second
        // retry then has nothing to pay with.
        User.ticketInfo.ticketCount = 1;
        Driver.Tap(PathOf(fail) + "/Panel/btReplay");
        WaitForScene(GameScene.SceneName);
        Assert.Equal(0, User.ticketInfo.ticketCount);
        Assert.Equal(1, User.playStage);
        // A retry loads the game scene from the game scene, so the scene recorded as the previous
        // one is Game and not the lobby.
        Assert.Equal(ESceneType.Game, LoadManager.beforeScene);
        Host.Wait(8);
        fail = WaitForPopup<PopupBoxGameResultFail>();
        Driver.Tap(PathOf(fail) + "/Panel/btReplay");
        Assert.Equal(GameScene.SceneName, SceneManager.GetActiveScene().name);
        // Without a ticket the retry keeps the scene and puts a second popup over the result,
        // which makes two.
        Assert.Equal(2, PopupBox.Ins.GetPopupCount());
        Driver.Tap(PathOf(fail) + "/Panel/btClose");
        WaitForScene(MainManager.SceneName);
        Host.Frames(3);
        // Back in the lobby with zero tickets the shortage popup opens by itself. The count of 1
        // shows that neither popup of the game scene was carried over and that the shortage did
        // not open twice.
        Assert.NotNull(PopupBox.Ins.Top<PopupBoxTicketNone>());
        Assert.Equal(1, PopupBox.Ins.GetPopupCount());
    }

    [Fact]
    public void A_won_stage_offers_the_next_stage_and_a_retry_and_a_lost_one_shows_how_close_it_came()
    {
        EnterStage(1);
        Assert.True(new PlayBot(Driver, 0.25f).Play(120));
        var win = WaitForPopup<PopupBoxGameResultWin>();
        Assert.True(win.objNext!.activeSelf);
        Driver.Tap(PathOf(win) + "/Panel/btNext");
        WaitForScene(MainManager.SceneName);
        Host.Frames(3);
        var ready = PopupBox.Ins.Top<PopupBoxReadyStage>();
        Assert.Equal(2, ready?.param?.stageData?.Stage);
        // Next leads to the lobby with the ready popup of stage 2 already open, but takes no
        // ticket yet: 5 - 1 for the first entry is still 4.
        Assert.Equal(4, User.ticketInfo.ticketCount);
        // Closes that ready popup, since EnterStage starts by tapping the map underneath it.
        Driver.Key("esc");
        Host.Frames(2);

        // A lost play: the goal and how far it got; Retry plays the stage again for a ticket.
        SetTable("StageData", "[" + Row(2, 6, 100000, need: 2) + "]");
        EnterStage(1);
        Host.Wait(8);
        var fail = WaitForPopup<PopupBoxGameResultFail>();
        Assert.Equal(JsonManager.Ins.GetString(GameStrings.GoldEarned), fail.txProgressCaption!.text);
        // Gm is still the lost play here, because the result popup lies over the game scene; its
        // getGold must be read before Retry loads a new one.
        Assert.Equal(string.Format("{0:#,##0}/100,000", Gm.getGold), fail.txProgress!.text);
        // The goal text is built from the row set above, with the limit 6 and the goal 100000
        // filled into the title for TimeGold.
        Assert.Equal(JsonManager.Ins.Format(StageUi.GoalTitleId(EGameType.TimeGold), 6, 100000), fail.txGoal!.text);
        Driver.Tap(PathOf(fail) + "/Panel/btReplay");
        WaitForScene(GameScene.SceneName);
        // Two more entries were paid since the win: 4 - 1 for EnterStage and - 1 for the retry
        // gives 2.
        Assert.Equal(2, User.ticketInfo.ticketCount);
        Assert.Equal(1, User.playStage);
    }

    [Fact]
    public void Pause_changes_the_music_and_quits_to_the_lobby_without_a_save()
    {
        EnterStage(1);
        Driver.Tap("Game/Canvas/btPause");
        var pause = WaitForPopup<PopupBoxPause>();
        // Called directly while the popup is already open, to show that a repeated pause request
        // does not stack a second popup.
        Gm.OnClickPause();
        Assert.Equal(1, PopupBox.Ins.GetPopupCount());
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal("STAGE 1", pause.txStage!.text);
        var slider = pause.sdBGM!;
        var r = slider.transform.WorldRect;
        // One unit inside the left edge sets the slider to almost zero, which the game treats as
        // muted.
        Driver.TapAt(new System.Numerics.Vector2(r.x + 1, r.center.Y));
        Assert.True(AudioManager.Ins.isBgmMute);
        Assert.False(pause.objBGMOn!.activeSelf);
        Driver.Tap(PathOf(pause) + "/Panel/btBGMMute");
        Assert.False(AudioManager.Ins.isBgmMute);
        // Unmuting by the button brings back full volume, not the near-zero value that the slider
        // tap left behind.
        Assert.Equal(1f, AudioManager.Ins.bgmVolume);
        Assert.Equal("100%", pause.txBGMValue!.text);
        // A change made in the play stays pending: quitting writes nothing.
        User.goodsInfo._Gold += 7;
        var saves = new List<bool>();
        // Subscribed after the gold change and before the quit, so the list would catch a save
        // made on the way out; using ends the subscription with the test.
        using var _ = BackendManager.Ins.OnSaveData.Subscribe(saves.Add);
        Driver.Tap(PathOf(pause) + "/Panel/btQuit");
        Driver.Tap("Popup_Middle(Clone)/PopupBoxYesNo(Clone)/Panel/btYes");
        WaitForScene(MainManager.SceneName);
        Host.Frames(3);
        // Pausing set the time scale to 0 and the scale is global, so a quit that did not restore
        // it would leave the lobby frozen.
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(-1, User.playStage);
        Assert.Empty(User.useItemIDs);
        Assert.Empty(saves);
        // The 7 gold is not lost by quitting without a save: the GoodsInfo table still waits in
        // the transaction.
        Assert.Contains("GoodsInfo", BackendManager.Ins.GetSaveDataTransactionValues().Select(i => i.Table));
    }

    [Fact]
    public void Buying_a_stat_level_unlocks_a_stage_that_needed_the_ingredient()
    {
        // A star on stage 1 opens stage 2, which leaves the missing ingredient as the one thing
        // that blocks entry.
        User.stageData.starCounts["D1"] = 1;
        var row2 = JsonManager.Ins.GetJson<StageData>().Single(s => s.Stage == 2);
        // Stage 2 asks for ingredient 3, whose level is still 0. The lobby is loaded again below
        // so that the map is built from these rows and not from the table it opened with.
        SetTable("StageData", "[" + Row(1, 45, 4, need: 2) + "," + Row(1, 45, 4, need: 3, stage: 2) + "]");
        User.goodsInfo.Gold = 5000;
        SceneManager.LoadScene(MainManager.SceneName);
        Host.Frames(3);
        Driver.Tap(StageButton(2));
        Host.Frames(2);
        var ready = PopupBox.Ins.Top<PopupBoxReadyStage>()!;
        Assert.Equal(2, ready.param!.stageData!.Stage);
        Assert.Equal(0, User.statInfo.GetLevel(3));
        Assert.True(ready.isNeedStat, string.Join(",", ready.uiStageNeedContents.Select(n => n.iFood)));
        Assert.Equal(new[] { 3 }, ready.needStatIDs);
        Assert.True(ready.objEnterDisable!.activeSelf);
        Driver.Tap(Ready + "/btEnter");
        // Entering with an ingredient missing starts no play; it turns on the hint that leads to
        // the stat popup.
        Assert.True(ready.imgTuto!.activeSelf);
        Driver.Tap(Ready + "/StageGroup/btStageCondition");
        var stat = WaitForPopup<PopupBoxStat>();
        var meat = stat.uiStatContents.Single(c => c.statNumber == 3);
        // The hint carries over to the row of the missing ingredient, 3, and not to its neighbour
        // 4.
        Assert.True(meat.imgTuto!.activeSelf);
        Assert.False(stat.uiStatContents.Single(c => c.statNumber == 4).imgTuto!.activeSelf);
        Assert.Equal("Lv0", meat.txLevel!.text);
        // Read before the tap, so it is the price of going from Lv0 to Lv1 whatever the row shows
        // afterwards.
        int price = meat.needGold;
        Driver.Tap(PathOf(meat) + "/btUpgrade");
        Assert.Equal(1, User.statInfo.GetLevel(3));
        Assert.Equal(5000 - price, User.goodsInfo.Gold);
        Assert.Equal(price, User.GetCollectionValue(ECollectionType.GoldUse));
        Assert.False(meat.imgTuto.activeSelf);
        Driver.Tap("Popup_Middle(Clone)/btPopupClose");
        Host.Frames(2);
        // Once the popup is closed the new level is no longer pending, so it does not depend on
        // some later save.
        Assert.DoesNotContain("StatInfo", BackendManager.Ins.GetSaveDataTransactionValues().Select(i => i.Table));
        Driver.Tap(StageButton(2));
        Host.Frames(2);
        // Looked up again, because the old variable refers to the popup shown before the upgrade.
        ready = PopupBox.Ins.Top<PopupBoxReadyStage>()!;
        Assert.False(ready.objEnterDisable!.activeSelf);
    }

    [Fact]
    public void Boosters_toggle_in_order_and_missing_ones_say_so()
    {
        // Stock for boosters 1 and 2 but none for 3, so the tap on btItem3 selects nothing and
        // brings up a notice.
        User.itemInfo.itemCounts["D1"] = 2;
        User.itemInfo.itemCounts["D2"] = 1;
        Driver.Tap(StageButton(1));
        Host.Frames(2);
        var ready = PopupBox.Ins.Top<PopupBoxReadyStage>()!;
        Driver.Tap(Ready + "/btItem3");
        Assert.Empty(ready.useItemIDs);
        Assert.NotNull(PopupBox.Ins.Top<PopupBoxNotifiObjects>());
        Driver.Tap(Ready + "/btItem2");
        Driver.Tap(Ready + "/btItem1");
        Driver.Tap(Ready + "/btItem1");
        Driver.Tap(Ready + "/btItem1");
        // Booster 1 is tapped three times: the list goes from 2 to 2,1, back to 2, and to 2,1
        // again. The order is that of selection, not of the numbers.
        Assert.Equal(new[] { 2, 1 }, ready.useItemIDs);
        Driver.Tap(Ready + "/btEnter");
        WaitForScene(GameScene.SceneName);
        Assert.Equal(new[] { 2, 1 }, User.useItemIDs);
    }

    [Fact]
    public void Without_a_ticket_entry_opens_the_shortage_popup_once_and_its_ad_grants_a_ticket()
    {
        User.ticketInfo.ticketCount = 0;
        // With the next ticket half an hour away, the one asserted at the end cannot have come
        // from the timer.
        User.ticketInfo.ticketTime = User.nowTime.AddMinutes(30);
        Driver.Tap(StageButton(1));
        Host.Frames(2);
        Driver.Tap(Ready + "/btEnter");
        Host.Frames(1);
        // Asks for entry again behind the open shortage popup; the count stays at two, the ready
        // popup and one shortage.
        PopupBox.Ins.Top<PopupBoxReadyStage>()!.OnClickEnter();
        Host.Frames(2);
        Assert.Equal(2, PopupBox.Ins.GetPopupCount());
        var none = PopupBox.Ins.Top<PopupBoxTicketNone>()!;
        Driver.Tap(PathOf(none) + "/Panel/btAds");
        Host.Frames(3);
        Assert.Equal(1, User.ticketInfo.ticketCount);
        // The ad's ticket is booked as a purchase of shop entry 7, so the shop's own count for
        // that entry rises with it.
        Assert.Equal(1, User.shopInfos.ShopInfos.Single(s => s.UID == 7).buyCount);
    }

    [Fact]
    public void The_shortage_s_diamond_button_closes_the_shortage_then_opens_a_shop_that_covers_the_lobby_and_closes_by_its_close_area()
    {
        User.ticketInfo.ticketCount = 0;
        User.ticketInfo.ticketTime = User.nowTime.AddMinutes(30);
        Driver.Tap(StageButton(1));
        Host.Frames(2);
        Driver.Tap(Ready + "/btEnter");
        Host.Frames(2);
        var none = PopupBox.Ins.Top<PopupBoxTicketNone>()!;
        Driver.Tap(PathOf(none) + "/Panel/btUseDia");
        Host.Frames(3);
        Assert.Null(PopupBox.Ins.Top<PopupBoxTicketNone>());
        var shop = PopupBox.Ins.Top<PopupBoxShop>()!;
        Assert.Equal(EShopTab.Goods, shop.currentTab);
        // Open popups are tracked in two lists, one of objects and one of names; closing one popup
        // and opening another must leave both equally long.
        Assert.Equal(PopupBox.Ins.activePopupboxs.Count, PopupBox.Ins.activePopupboxNames.Count);
        Assert.True(Driver.IsActive("Popup_Middle(Clone)/btPopupClose"), "the shop has no close area");

        // The lobby under it takes no tap: its shop button cannot open a second shop.
        Assert.Throws<DriverException>(() => Driver.Tap("Main/Canvas/TopUI/Dia/btPlus"));
        Assert.Single(GameObject.FindObjectsOfType<PopupBoxShop>());

        Driver.Tap("Popup_Middle(Clone)/btPopupClose");
        Host.Frames(2);
        Assert.Null(PopupBox.Ins.Top<PopupBoxShop>());
        // The ready popup stayed open beneath the shop and is on show again after the shop closes.
        Assert.NotNull(PopupBox.Ins.Top<PopupBoxReadyStage>());
    }

    [Fact]
    public void The_map_s_meadow_scrolls_with_the_stages_the_stages_keep_clear_of_the_side_buttons_and_the_map_ends_in_a_sign()
    {
        var content = GameObject.Find("Main/Canvas/StageMap/Viewport/Content")!.transform;
        var scenery = GameObject.FindObjectOfType<MapScenery>()!;
        foreach (float y in new[] { 0f, 300f, 1250f, 5000f })
        {
            content.localPosition = new System.Numerics.Vector3(0, y, 0);
            Host.Frames(1);
            // The scenery moves by the remainder of the scroll offset, so it jumps back by one
            // tile whenever a full tile has passed and the meadow looks endless.
            Assert.Equal(y % scenery.tileHeight, scenery.transform.anchoredPosition.Y, 1);
        }

        // Every stage of the table, its highlight included, stays between the lobby's side buttons and their labels.
        var sides = new[] { "btMail", "btAttendance", "btDailyQuest", "btAchieve", "btSetting", "btRank", "btSpecial" }
            .Select(b => GameObject.Find("Main/Canvas/" + b)!.transform).ToList();
        // Buttons are split at x = 270, the same centre line the stages are placed from. Child
        // rectangles count too, so a label wider than its button sets the limit.
        float left = sides.Where(t => t.WorldRect.center.X < 270).SelectMany(t => t.GetComponentsInChildren<RectTransform>()).Max(t => t.WorldRect.xMax);
        float right = sides.Where(t => t.WorldRect.center.X > 270).SelectMany(t => t.GetComponentsInChildren<RectTransform>()).Min(t => t.WorldRect.x);
        var row = GameObject.FindObjectsOfType<StageContent>().First();
        float half = row.imgSelect!.transform.rect.width / 2;
        foreach (var stage in JsonManager.Ins.GetJson<StageData>())
        {
            // A stage spans 270 + PosX plus and minus half the highlight width; with PosX -50 and
            // a half of 60 it would reach from 160 to 280.
            Assert.True(270 + stage.PosX - half >= left, $"stage {stage.Stage} reaches under the left buttons");
            Assert.True(270 + stage.PosX + half <= right, $"stage {stage.Stage} reaches under the right buttons");
        }

        // The last stage is followed by the closing sign, inside the map's content.
        var end = GameObject.Find("Main/Canvas/StageMap/Viewport/Content/MapEnd")!;
        Assert.Equal(JsonManager.Ins.GetString(GameStrings.MoreStagesSoon), end.transform.Find("txMore")!.gameObject.GetComponent<BurgerCounter.Engine.UI.Text>()!.text);
        int last = JsonManager.Ins.GetJson<StageData>().Max(s => s.Stage);
        // The map is scrolled towards its end so that a row shows the last stage; the activeSelf
        // filter below keeps an inactive row with the same stage from upsetting Single.
        content.localPosition = new System.Numerics.Vector3(0, content.rect.height - 740, 0);
        Host.Frames(3);
        var lastRow = GameObject.FindObjectsOfType<StageContent>().Single(c => c.gameObject.activeSelf && c.stageData?.Stage == last);
        // World y grows upwards, so below means that the sign's top edge does not pass the row's
        // bottom edge, with one unit of slack.
        Assert.True(end.transform.WorldRect.yMax <= lastRow.transform.WorldRect.y + 1, "the sign is not below the last stage");
    }
}
