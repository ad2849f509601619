/*
 * Checks single lobby rules by writing user data, tables or the clock first and then reading what
 * the lobby, its top bar, the popups or the managers show. Most set-ups go through OpenLobby,
 * which can run more than once in a test to imitate coming back. Other tests open a popup directly
 * or call the ad and notify managers with no lobby at all. Labels and ads move on with frames, so
 * the number of frames or seconds let through before an assertion is part of what is tested.
 */
using BurgerCounter.Engine;
using R3;

namespace BurgerCounter.Game.Tests;

public class LobbyRuleTests : GameplayTest
{
    /// <summary>
    /// The previous scene is set before the load because the lobby decides by it, as it opens,
    /// whether to show the ticket shortage. The frames let that opening finish before the manager
    /// is returned.
    /// </summary>
    private MainManager OpenLobby(ESceneType from = ESceneType.Login)
    {
        LoadManager.beforeScene = from;
        SceneManager.LoadScene(MainManager.SceneName);
        Host.Frames(4);
        return GameObject.FindObjectOfType<MainManager>()!;
    }

    /// <summary>
    /// Gives one star to each stage from 1 to upTo; with 0 the loop does not run and the player
    /// stays without stars.
    /// </summary>
    private static void Stars(int upTo)
    {
        for (int s = 1; s <= upTo; s++) UserManager.Ins.stageData.starCounts[DKey.Of(s)] = 1;
    }

    /// <summary>
    /// Stars up to 4 select stage 5 and leave the map at the top, stars up to 5 select 6 and
    /// scroll, and no stars at all select nothing, which is -1.
    /// </summary>
    [Theory]
    [InlineData(0, -1, false)]
    [InlineData(4, 5, false)]
    [InlineData(5, 6, true)]
    public void The_map_selects_the_stage_after_the_last_star_and_scrolls_only_past_stage_five(int starsUpTo, int selected, bool scrolled)
    {
        Stars(starsUpTo);
        var main = OpenLobby();
        Assert.Equal(selected, UserManager.Ins.stageSelectNumber);
        var y = main.layoutStageContent!.transform.localPosition.Y;
        if (scrolled)
        {
            var l = main.layoutStageContent;
            // Stage 6 ends below the top padding, six rows and the five gaps between them. The map
            // stops a third of the view height short of that, which keeps the stage in sight.
            float expected = l.spacing * 5 + l.padding.top + main.rctStageContent!.rect.height * 6 - 0.33f * main.stageScrollView!.transform.rect.height;
            Assert.Equal(expected, y, 1);
        }
        else Assert.Equal(0, y, 1);
        if (starsUpTo == 0)
        {
            var rows = GameObject.FindObjectsOfType<StageContent>().Where(r => r.stageData != null && r.gameObject.activeInHierarchy).ToList();
            // Without stars stage 1 is open and the later ones are closed, yet no row is
            // highlighted, since -1 matches no stage.
            Assert.Equal(EStageStatus.Open, rows.Single(r => r.stageData!.Stage == 1).StatusOf(0));
            Assert.All(rows.Where(r => r.stageData!.Stage > 1), r => Assert.Equal(EStageStatus.Close, r.StatusOf(0)));
            Assert.All(rows, r => Assert.False(r.imgSelect!.activeSelf));
        }
    }

    [Fact]
    public void Paging_towards_stage_one_stops_at_the_top()
    {
        var main = OpenLobby();
        // Starts 300 from the top, less than one page: the step back down passes 1000, so an
        // unlimited page up would end below zero instead of exactly at 0.
        main.layoutStageContent!.transform.localPosition = new System.Numerics.Vector3(0, 300, 0);
        main.OnScrollView(isTop: true);
        Host.Frames(20);
        Assert.Equal(0, main.layoutStageContent.transform.localPosition.Y);
        Assert.True(main.btTopStage!.interactable);
        main.OnScrollView(isTop: false);
        Host.Frames(20);
        Assert.True(main.layoutStageContent.transform.localPosition.Y > 1000);
    }

    [Fact]
    public void Coming_back_from_a_stage_with_no_ticket_opens_the_shortage_once_but_not_after_the_login()
    {
        UserManager.Ins.ticketInfo.ticketCount = 0;
        UserManager.Ins.ticketInfo.ticketTime = UserManager.Ins.nowTime.AddMinutes(20);
        // Marks today's attendance as received, so the attendance board does not open and add
        // itself to the popup count.
        UserManager.Ins.attendInfo.dtRecive = UserManager.Ins.nowTime;
        OpenLobby(ESceneType.Login);
        Assert.Null(PopupBox.Ins.Top<PopupBoxTicketNone>());
        OpenLobby(ESceneType.Game);
        Assert.NotNull(PopupBox.Ins.Top<PopupBoxTicketNone>());
        // The lobby was loaded twice, so only entries that are still alive are counted; one of
        // them means the shortage opened once.
        Assert.Equal(1, PopupBox.Ins.activePopupboxs.Count(p => p.IsAlive()));
    }

    [Fact]
    public void Daily_purchase_counts_reset_on_another_day_only()
    {
        var daily = JsonManager.Ins.GetJson<ShopData>().First(s => s.eSellType == ESellType.Daily);
        var always = JsonManager.Ins.GetJson<ShopData>().First(s => s.eSellType != ESellType.Daily);
        var user = UserManager.Ins;
        // Both entries were bought yesterday with the same count, which leaves the sell type as
        // the one difference between them. The daily one is added first and is read back as index
        // 0.
        user.shopInfos.ShopInfos.Add(new PShopInfo { UID = daily.UID, buyCount = 3, dtLastBuy = user.nowTime.AddDays(-1) });
        user.shopInfos.ShopInfos.Add(new PShopInfo { UID = always.UID, buyCount = 3, dtLastBuy = user.nowTime.AddDays(-1) });
        OpenLobby();
        Assert.Equal(0, user.shopInfos.ShopInfos[0].buyCount);
        Assert.Equal(3, user.shopInfos.ShopInfos[1].buyCount);
        // A purchase made after the reset has to survive a second lobby on the same day.
        user.shopInfos.ShopInfos[0].buyCount = 2;
        OpenLobby();
        Assert.Equal(2, user.shopInfos.ShopInfos[0].buyCount);
    }

    // from, to, the texts shown in order (distinct), frames allowed
    [Theory]
    [InlineData(100, 102, new[] { "100", "102" })]
    [InlineData(102, 100, new[] { "102", "100" })]
    [InlineData(100, 120, new[] { "100", "101", "102", "103", "104", "105", "106", "107", "108", "109", "110", "111", "112", "113", "114", "115", "116", "117", "118", "120" })]
    public void Gold_counts_up_and_down_in_small_steps(int from, int to, string[] expected)
    {
        // Written to the field before the lobby opens, so the label starts at this amount; the
        // assignment to Gold further down is what starts the count.
        UserManager.Ins.goodsInfo._Gold = from;
        OpenLobby();
        var top = GameObject.FindObjectOfType<TopUI>()!;
        Assert.Equal(string.Format("{0:#,##0}", from), top.txGD!.text);
        UserManager.Ins.goodsInfo.Gold = to;
        var seen = new List<string> { top.txGD.text };
        for (int i = 0; i < 120; i++)
        {
            Host.Frames(1);
            // Only changes of text are recorded, so the expected list does not depend on how many
            // frames each step stays on screen.
            if (seen[^1] != top.txGD.text) seen.Add(top.txGD.text);
        }
        // A difference of 20 gives 20 texts: 100 to 118 by ones, then straight to 120. A
        // difference of 2 gives two, the start and the target.
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Big_changes_take_thirty_steps_and_spending_everything_shows_zero_at_once()
    {
        OpenLobby();
        var top = GameObject.FindObjectOfType<TopUI>()!;
        UserManager.Ins.goodsInfo.Gold = 1000;
        var seen = new List<string>();
        for (int i = 0; i < 120; i++)
        {
            Host.Frames(1);
            if (seen.Count == 0 || seen[^1] != top.txGD!.text) seen.Add(top.txGD!.text);
        }
        // 1000 split into thirty steps is 33 each in whole numbers, hence 0, 33, 66.
        Assert.Equal(new[] { "0", "33", "66" }, seen.Take(3));
        Assert.Equal("1,000", seen[^1]);
        // The last regular value is 28 * 33 = 924; the final step then jumps the remaining 76, so
        // rounding never leaves the label short of the target.
        Assert.Equal("924", seen[^2]);
        UserManager.Ins.goodsInfo.Gold = 0;
        // No frame passes between the assignment and this check: dropping to zero skips the count.
        Assert.Equal("0", top.txGD!.text);
        UserManager.Ins.goodsInfo._FreeDia = 5;
        UserManager.Ins.goodsInfo.FreeDia = 5;
        Host.Wait(1);
        UserManager.Ins.goodsInfo.CashDia = 100;
        Host.Frames(1);
        // One frame after the change the label still shows the old total, as the count has only
        // begun.
        Assert.Equal("5", top.txFD!.text);
        Host.Wait(1.2);
        // The label shows free and cash diamonds together, 5 + 100.
        Assert.Equal("105", top.txFD.text);
    }

    [Fact]
    public void The_ticket_countdown_drops_the_hour_and_grants_the_ticket_when_due()
    {
        var user = UserManager.Ins;
        user.ticketInfo.ticketCount = 4;
        // 61 minutes display as 01:00 because the hour is left out. The extra half second keeps
        // the frames of OpenLobby from turning it into 00:59.
        user.ticketInfo.ticketTime = user.nowTime.AddMinutes(61).AddSeconds(0.5);
        OpenLobby();
        var top = GameObject.FindObjectOfType<TopUI>()!;
        Assert.Equal("01:00", top.txCharge!.text);
        Assert.Equal("4/5", top.txTicket!.text);
        Assert.True(top.objCharge!.activeSelf);
        // Moves the clock to about half a second before the ticket is due, and the wait of 1.1
        // seconds then carries it past that moment. The fifth ticket fills the stock, so the
        // countdown disappears.
        Device = Device.AddMinutes(61);
        Host.Wait(1.1);
        Assert.Equal("5/5", top.txTicket.text);
        Assert.False(top.objCharge.activeSelf);
        Assert.Equal(5, user.ticketInfo.ticketCount);
    }

    /// <summary>
    /// Opens the win popup straight from its parameters, without a play, so star counts and gold
    /// can be chosen freely. The game type is written into the loaded table row itself and stays
    /// changed for the rest of the test.
    /// </summary>
    private PopupBoxGameResultWin Win(int before, int after, bool goldBooster = false, int gold = 840, EGameType type = EGameType.TimeGold)
    {
        var stage = JsonManager.Ins.GetJson<StageData>().Single(s => s.Stage == 1);
        stage.GameType = (int)type;
        var popup = PopupBox.Ins.Show(PopupBoxType.PopupBoxGameResultWin, new PopupBoxGameResultWinParam
        {
            iBeforeStarCount = before, iStarCount = after, getGold = gold, isGoldPlusItem = goldBooster, stageData = stage, useItems = goldBooster ? new List<int> { 1 } : new(),
        })!.GetComponent<PopupBoxGameResultWin>()!;
        Host.Frames(2);
        return popup;
    }

    /// <summary>
    /// Slot 0 is the gold and is shown each time; the others are stars. Going from 2 to 3 stars
    /// lights slot 3 alone, and repeating a three-star result lights no star.
    /// </summary>
    [Theory]
    [InlineData(0, 1, new[] { 0, 1 })]
    [InlineData(2, 3, new[] { 0, 3 })]
    [InlineData(3, 3, new[] { 0 })]
    public void The_win_popup_shows_the_gold_and_only_the_stars_just_won(int before, int after, int[] slots)
    {
        var popup = Win(before, after);
        Assert.Equal(slots, popup.uiGameRewards.Where(r => r.objBack!.activeSelf).Select(r => r.star));
        Assert.Equal("840", popup.uiGameRewards.Single(r => r.star == 0).txCount!.text);
    }

    [Fact]
    public void The_gold_line_splits_the_booster_bonus_off()
    {
        var popup = Win(0, 1, goldBooster: true);
        var goal = JsonManager.Ins.GetJson<StageData>().Single(s => s.Stage == 1).GameTypeValue1;
        // The gold passed in already contains the booster's share, so 840 is shown as 420 plus 420
        // and not as 840 plus a bonus.
        Assert.Equal($"420(+420)/{goal:#,##0}", popup.txValue1!.text);
        Assert.True(popup.objItem1!.activeSelf);
        Assert.False(popup.objItem2!.activeSelf);
    }

    [Fact]
    public void Interstitials_keep_thirty_seconds_apart_and_the_removal_item_stops_them_and_pays_rewards_at_once()
    {
        BackendManager.Ins.Settings.Override("AdSeconds", "0");
        var ads = GoogleAdsManager.Ins;
        Host.Frames(3);
        // Two requests in a row with no time between them: the second falls within the thirty
        // seconds and shows nothing.
        ads.ShowInterstitialAds();
        ads.ShowInterstitialAds();
        Host.Frames(3);
        Assert.Equal(1, ads.Network.ShownInterstitial);
        Device = Device.AddSeconds(31);
        ads.ShowInterstitialAds();
        Host.Frames(3);
        Assert.Equal(2, ads.Network.ShownInterstitial);
        Assert.All(ads.Network.RequestedUnits, u => Assert.StartsWith("test-", u));

        UserManager.Ins.itemInfo.adItem = 1;
        // Past the thirty seconds again, so that a count still at 2 below is due to the removal
        // item and not to the spacing.
        Device = Device.AddSeconds(31);
        ads.ShowInterstitialAds();
        int paid = 0;
        ads.ShowRewardAds(() => paid++);
        // Checked before any frame runs: with the removal item the reward is paid inside the call,
        // and it still counts as a watched ad although the network showed none.
        Assert.Equal(1, paid);
        Assert.Equal(0, PopupBox.Ins.GetPopupCount());
        Assert.Equal(1, UserManager.Ins.GetCollectionValue(ECollectionType.AdsCount));
        Host.Frames(3);
        Assert.Equal(2, ads.Network.ShownInterstitial);
        Assert.Equal(0, ads.Network.ShownRewarded);

        ads.LoadBannerAds();
        Assert.True(ads.bannerView!.Visible);
        ads.HideBannerAds();
        ads.ShowBannerAds();
        // Once hidden, the banner does not come back through ShowBannerAds while the removal item
        // is held.
        Assert.False(ads.bannerView.Visible);
    }

    [Fact]
    public void A_second_reward_request_while_one_is_served_changes_nothing()
    {
        // Five seconds keep the first ad running while the second request arrives; the wait below
        // is slightly longer so that the ad can finish.
        BackendManager.Ins.Settings.Override("AdSeconds", "5");
        var ads = GoogleAdsManager.Ins;
        Host.Frames(3);
        int paid = 0;
        ads.ShowRewardAds(() => paid++);
        // The callbacks add different amounts so the result tells them apart: 1 means the first
        // alone, 10 the second alone, 11 both.
        ads.ShowRewardAds(() => paid += 10);
        Host.Frames(2);
        Host.Wait(5.2);
        Assert.Equal(1, paid);
        Assert.Equal(1, ads.Network.ShownRewarded);
    }

    [Fact]
    public void Badges_follow_the_achievements_quests_and_mail()
    {
        var user = UserManager.Ins;
        var notify = NotifyManager.Ins;
        // Badge states are worked out by InitNotify, so it is called again after each change of
        // data, and a few frames pass before the result is read.
        notify.InitNotify(ENotifyType.DailyQuest);
        Assert.False(notify.GetNotifyType(ENotifyType.DailyQuest));
        var achieve = JsonManager.Ins.GetJson<AchieveData>()[0];
        // Reaching the first achievement's value is enough for the badge; marking all of them as
        // cleared then takes it away again.
        user.SetCollectionValue((ECollectionType)achieve.CollectionType1, achieve.Value);
        notify.InitNotify(ENotifyType.Achieve);
        Host.Frames(2);
        Assert.True(notify.GetNotifyType(ENotifyType.Achieve));
        foreach (var a in JsonManager.Ins.GetJson<AchieveData>()) user.achieveInfos.achieveClears.Add(a.AchieveID);
        notify.InitNotify(ENotifyType.Achieve);
        Host.Frames(2);
        Assert.False(notify.GetNotifyType(ENotifyType.Achieve));

        var quest = JsonManager.Ins.GetJson<DailyQuest>()[0];
        // Counting set the day's quests up; this test keeps one state of its own.
        user.dailyQuests.dailyQuests.Clear();
        user.dailyQuests.dailyQuests.Add(new PDailyQuest { dailyQuestID = quest.DailyQuestID, startValue = 0, isDone = true });
        // The value is well past the quest's goal throughout, so isDone alone decides: a finished
        // quest shows no badge, the same quest unfinished does.
        user.SetCollectionValue((ECollectionType)quest.CollectionType1, quest.Value + 100);
        notify.InitNotify(ENotifyType.DailyQuest);
        Host.Frames(5);
        Assert.False(notify.GetNotifyType(ENotifyType.DailyQuest));
        user.dailyQuests.dailyQuests[0].isDone = false;
        notify.InitNotify(ENotifyType.DailyQuest);
        Host.Frames(5);
        Assert.True(notify.GetNotifyType(ENotifyType.DailyQuest));

        BackendManager.Ins.mailDatas_admins.Add(new PMailData());
        notify.InitNotify(ENotifyType.Mail);
        Host.Frames(2);
        Assert.True(notify.GetNotifyType(ENotifyType.Mail));
        // One admin mail lights both the general mail badge and the admin one, but leaves the rank
        // badge off.
        Assert.True(notify.GetNotifyType(ENotifyType.Mail_Admin));
        Assert.False(notify.GetNotifyType(ENotifyType.Mail_Rank));

        var badge = new GameObject("badge").AddComponent<UINotifyObject>();
        badge.eNotifyType = ENotifyType.Mail;
        badge.imgNotify = new GameObject("dot");
        // The type and the dot are assigned before this first frame, so the component has them
        // when it sets the dot's state.
        Host.Frames(1);
        Assert.True(badge.imgNotify.activeSelf);
        notify.SetAllNotifyMarkOff();
        Assert.False(badge.imgNotify.activeSelf);
        // The default of -1 tells a stored 0 from a missing key, so this proves that the off state
        // was written for each type.
        Assert.All(Enum.GetValues<ENotifyType>(), t => Assert.Equal(0, PlayerPrefs.GetInt(t.ToString(), -1)));
    }

    [Fact]
    public void An_ingredients_upgrade_says_which_level_unlocks_it_only_while_it_is_still_locked()
    {
        var user = UserManager.Ins;
        // Ingredient 3 is still locked at level 0 while 4 has been unlocked at level 1, so the two
        // rows differ in just the condition under test.
        user.statInfo.statLevels[DKey.Of(3)] = 0;
        user.statInfo.statLevels[DKey.Of(4)] = 1;
        PopupBox.Ins.Show(PopupBoxType.PopupBoxStat, new PopupBoxStatParam());
        Host.Frames(3);
        var rows = PopupBox.Ins.Top<PopupBoxStat>()!.uiStatContents;
        var unlock = JsonManager.Ins.GetString(GameStrings.UnlocksAtLevelOne);
        // Looks the label up at each call, so the same helper reads the old text before the
        // refresh and the new one after it.
        string Desc(int type) => rows.Single(r => r.statData!.StatType == type).txDesc!.text;
        Assert.EndsWith(unlock, Desc(3));
        Assert.DoesNotContain(unlock, Desc(4));
        Assert.DoesNotContain(unlock, Desc(1));
        // Upgraded to Lv1, the row drops the sentence.
        user.statInfo.statLevels[DKey.Of(3)] = 1;
        // The level was written straight into the dictionary, so the rows are told to redraw by
        // hand.
        foreach (var r in rows) r.UIReflash();
        // Compares the whole text, which would also catch a leftover space or line break from the
        // dropped sentence.
        Assert.Equal(JsonManager.Ins.GetString(rows.Single(r => r.statData!.StatType == 3).statData!.Desc), Desc(3));
    }
}
