/*
 * Checks the lobby's attendance, daily quest and achievement screens, and how Esc treats popups
 * there and in a play. A test first puts the player's state into User, then loads the scene with
 * Lobby, opens a screen with Open and compares the drawn rows with the player's data. State that
 * the lobby reads, such as today's attendance or loaded counters, must be set before Lobby runs.
 * Device is the clock, so days pass by assigning it, while Host.Wait lets timers and animations
 * run.
 */
using BurgerCounter.Engine;

namespace BurgerCounter.Game.Tests;

/// <summary>The attendance board, the daily quests and the achievements, opened from the lobby and tapped by path.</summary>
public class MetaScreenTests : GameplayTest
{
    private const string Bottom = "Popup_Bottom(Clone)";
    private const string Board = Bottom + "/PopupBoxAttendance(Clone)/Panel";
    private const string Quests = Bottom + "/PopupBoxDailyQuest(Clone)/Panel";
    private const string Achieve = Bottom + "/PopupBoxAchieve(Clone)/Panel";

    private UserManager User => UserManager.Ins;

    /// <summary>
    /// Closes the popups first, so a board found afterwards was opened by this lobby and not left
    /// over from the one before. The previous scene is set to Login so that each call counts as
    /// arriving from the sign-in.
    /// </summary>
    private MainManager Lobby()
    {
        PopupBox.Ins.AllClose();
        LoadManager.beforeScene = ESceneType.Login;
        SceneManager.LoadScene(MainManager.SceneName);
        Host.Frames(4);
        return GameObject.FindObjectOfType<MainManager>()!;
    }

    /// <summary>
    /// Taps the button only when the popup isn't open yet, because the lobby may have opened the
    /// attendance board by itself. A popup that fails to appear throws with its type name, not as a
    /// null further on.
    /// </summary>
    private T Open<T>(string button) where T : PopupBoxBase
    {
        if (PopupBox.Ins.Top<T>() == null) Driver.Tap("Main/Canvas/" + button);
        Host.Frames(2);
        return PopupBox.Ins.Top<T>() ?? throw new InvalidOperationException(typeof(T).Name + " did not open");
    }

    /// <summary>A counter as the login loaded it, before the day's set-up.</summary>
    private void Loaded(ECollectionType kind, double value)
        => User.collectionType.collectionTypes.Add(new PCollectionType { CollectionType1 = (int)kind, Value = value });

    /// <summary>
    /// The text has no zone, so parsing leaves the kind unspecified; marking it as UTC keeps the
    /// hour as written instead of shifting it.
    /// </summary>
    private static DateTime At(string text) => DateTime.SpecifyKind(DateTime.Parse(text), DateTimeKind.Utc);

    /// <summary>The days whose claim button is open (covers hidden), then the days marked as claimed: "2|1".</summary>
    private static string BoardState(PopupBoxAttendance board) =>
        string.Join(",", board.uiAttendContents.Where(r => !r.objDisableButton!.activeSelf && !r.imgRewardDisable!.activeSelf).Select(r => r.attendanceJson!.Day)) + "|" +
        string.Join(",", board.uiAttendContents.Where(r => r.objAttendDone!.activeSelf).Select(r => r.attendanceJson!.Day));

    /// <summary>Today's attendance is taken, so the lobby does not open the board by itself.</summary>
    private void AttendedToday() => User.attendInfo.dtRecive = User.nowTime;

    [Fact]
    public void Attendance_pays_the_next_day_of_the_board_once_per_calendar_day_and_a_clock_going_back_pays_nothing()
    {
        // One minute before midnight, so that two minutes later is already another calendar day.
        Device = At("2026-12-22T23:59");
        Lobby();
        var board = PopupBox.Ins.Top<PopupBoxAttendance>();
        Assert.NotNull(board);
        // Day 1 can be claimed and no day is marked as claimed.
        Assert.Equal("1|", BoardState(board));
        Assert.True(board.uiAttendContents[5].objDay6!.activeSelf);
        Assert.Equal(UIAttendContent.Day6Outline, board.uiAttendContents[5].outlineDay!.effectColor);
        Assert.Equal(UIAttendContent.DayOutline, board.uiAttendContents[0].outlineDay!.effectColor);
        Assert.Equal("Day 1", board.uiAttendContents[0].txDay!.text);
        // Only the day to claim now is framed; day 6 keeps its own mark, which is no frame.
        Assert.Equal(new[] { 1 }, board.uiAttendContents.Where(r => r.objToday!.activeSelf).Select(r => r.attendanceJson!.Day));

        Driver.Tap(Board + "/Day1/btReward");
        Assert.Equal(1000, User.goodsInfo.Gold);
        Assert.DoesNotContain(board.uiAttendContents, r => r.objToday!.activeSelf);
        Assert.Equal(1, User.attendInfo.iDay);
        Assert.Equal(Device, User.attendInfo.dtRecive);
        Assert.Equal("|1", BoardState(board));
        // Day 2 pays three tickets, so the count is kept to show that tapping it too early gives
        // none.
        int tickets = User.ticketInfo.ticketCount;
        Driver.Tap(Board + "/Day1/btReward");
        Driver.Tap(Board + "/Day2/btReward");
        Assert.Equal(1000, User.goodsInfo.Gold);
        Assert.Equal(tickets, User.ticketInfo.ticketCount);

        // The same day, the lobby leaves the board closed; two minutes later a new day has begun.
        Lobby();
        Assert.Null(PopupBox.Ins.Top<PopupBoxAttendance>());
        Device = At("2026-12-23T00:01");
        Lobby();
        board = PopupBox.Ins.Top<PopupBoxAttendance>()!;
        Assert.Equal("2|1", BoardState(board));
        tickets = User.ticketInfo.ticketCount;
        Driver.Tap(Board + "/Day2/btReward");
        Assert.Equal(tickets + 3, User.ticketInfo.ticketCount);

        // A day missed is not lost: the next claim pays the next day of the board, which a board left open
        // offers by itself.
        Device = At("2026-12-25T09:00");
        // The clock has moved but the open board has not looked again, so nothing is offered yet.
        // After a little over a second it offers day 3, not day 4, although the 24th was skipped.
        Assert.Equal("|1,2", BoardState(board));
        Host.Wait(1.1);
        Assert.Equal("3|1,2", BoardState(board));
        Driver.Tap(Board + "/Day3/btReward");
        Assert.Equal(2, User.itemInfo.GetItemCount(1));

        // The last claim was on the 25th, so the 24th must offer nothing.
        Device = At("2026-12-24T10:00");
        Lobby();
        Assert.Null(PopupBox.Ins.Top<PopupBoxAttendance>());
        board = Open<PopupBoxAttendance>("btAttendance");
        Assert.Equal("|1,2,3", BoardState(board));
        // Calls the handler directly, since day 4's button is not open to a tap; the day count
        // must stay at 3.
        board.uiAttendContents[3].OnClickGetReward();
        Assert.Equal(3, User.attendInfo.iDay);
        // Only about fifteen hours after the claim of the 25th at 09:00, yet a new date, so day 4
        // is due. The calendar day decides, not 24 hours.
        Device = At("2026-12-26T00:00:01");
        Lobby();
        Assert.Equal("4|1,2,3", BoardState(PopupBox.Ins.Top<PopupBoxAttendance>()!));
    }

    /// <summary>
    /// The three cases are a finished board, day 7 due after a claim yesterday, and day 7 held back
    /// by a claim today.
    /// </summary>
    [Theory]
    [InlineData(7, -1, false)]
    [InlineData(6, -1, true)]
    [InlineData(6, 0, false)]
    public void The_lobby_opens_the_board_and_lights_its_badge_only_while_a_day_remains_to_claim(int claimed, int lastClaimDays, bool due)
    {
        User.attendInfo.dtInitTime = User.nowTime;
        User.attendInfo.iDay = claimed;
        User.attendInfo.dtRecive = User.nowTime.AddDays(lastClaimDays);
        Lobby();
        Host.Frames(2);
        Assert.Equal(due, PopupBox.Ins.Top<PopupBoxAttendance>() != null);
        Assert.Equal(due, NotifyManager.Ins.GetNotifyType(ENotifyType.Attendance));
        Assert.Equal(due, Driver.Find("Main/Canvas/btAttendance/imgNotify").activeSelf);
        var board = Open<PopupBoxAttendance>("btAttendance");
        // Compares only the part up to the bar. With six days claimed and one due it starts with
        // "7|"; with nothing due the bar comes first.
        Assert.StartsWith(due ? $"{claimed + 1}|" : "|", BoardState(board));
        Driver.Key("esc");
        Host.Frames(2);
        Assert.Null(PopupBox.Ins.Top<PopupBoxAttendance>());
        // Looking at the board and closing it without a claim must leave the badge as it was.
        Assert.Equal(due, NotifyManager.Ins.GetNotifyType(ENotifyType.Attendance));
    }

    /// <summary>
    /// The top quest is held outside the list, so it is added before searching. Single fails the
    /// test if the ID is missing or appears twice.
    /// </summary>
    private UIDailyQuestContent Row(PopupBoxDailyQuest popup, int questId)
        => popup.uIDailyQuestContents.Concat(new[] { popup.uIDailyQuestContentLast! }).Single(r => r.dailyQuestJson!.DailyQuestID == questId);

    /// <summary>
    /// Claimable needs the button both shown and interactable; a claimed row hides or disables it
    /// and shows the clear mark instead.
    /// </summary>
    private static (string text, bool claimable, bool locked, bool done) Look(UIDailyQuestContent row)
        => (row.txValue!.text, row.btReward!.gameObject.activeSelf && row.btReward.interactable, row.imgLock!.activeSelf, row.objClear!.activeSelf);

    [Fact]
    public void Daily_quests_count_from_the_days_set_up_pay_once_a_day_and_the_top_quest_counts_the_claims()
    {
        AttendedToday();
        // These totals exist before the day's set-up in Lobby, which takes them as the starting
        // values of the quests.
        Loaded(ECollectionType.BurgerSell, 40);
        Loaded(ECollectionType.StageEnter, 12);
        Lobby();
        // SetCollectionValue adds to the counter: 40 becomes 69, and 69 less the start of 40 gives
        // the 29/30 expected below.
        User.SetCollectionValue(ECollectionType.BurgerSell, 29);
        User.SetCollectionValue(ECollectionType.StageEnter, 3);
        var popup = Open<PopupBoxDailyQuest>("btDailyQuest");
        Assert.Equal(7, popup.uIDailyQuestContents.Count);
        Assert.Equal(7, popup.uIDailyQuestContentLast!.dailyQuestJson!.DailyQuestID);
        Assert.Equal(("29/30", false, true, false), Look(Row(popup, 2)));
        Assert.Equal(("3/1", true, false, false), Look(Row(popup, 8)));
        // The text may run past the goal, as in 3/1, but the bar stops at full.
        Assert.Equal(1f, Row(popup, 8).sdValue!.normalizedValue);
        // Quests 8 and 1 show the same three stage entries against goals of 1 and 3.
        Assert.Equal(("3/3", true, false, false), Look(Row(popup, 1)));
        Assert.Equal(("0/5", false, true, false), Look(popup.uIDailyQuestContentLast!));

        // The number in the path is the row's place, not the quest's ID: the first row holds quest
        // 8, as the checks after the tap show.
        Driver.Tap(Quests + "/Quest1/btReward");
        Assert.Equal(200, User.goodsInfo.Gold);
        Assert.Equal(1, User.GetCollectionValue(ECollectionType.DailyQuest));
        Assert.Equal(("3/1", false, false, true), Look(Row(popup, 8)));
        Assert.Equal("1/5", popup.uIDailyQuestContentLast.txValue!.text);
        // The claimed row no longer offers its button, so the handler is called directly to prove
        // that a second claim pays nothing.
        Row(popup, 8).OnClickReward();
        Assert.Equal(200, User.goodsInfo.Gold);

        // One more sale brings 29 to 30. The popup is closed and opened again so that its rows are
        // drawn from the new count.
        User.SetCollectionValue(ECollectionType.BurgerSell, 1);
        popup.CloseSelf();
        popup = Open<PopupBoxDailyQuest>("btDailyQuest");
        Assert.Equal(("30/30", true, false, false), Look(Row(popup, 2)));
        Driver.Tap(Quests + "/Quest2/btReward");
        Driver.Tap(Quests + "/Quest3/btReward");
        Assert.Equal(200 + 500 + 500, User.goodsInfo.Gold);
        // Three claims have been counted so far; adding two reaches the top quest's goal of five
        // without claiming more rows.
        User.SetCollectionValue(ECollectionType.DailyQuest, 2);
        popup.CloseSelf();
        popup = Open<PopupBoxDailyQuest>("btDailyQuest");
        Assert.Equal(("5/5", true, false, false), Look(popup.uIDailyQuestContentLast!));
        Driver.Tap(Quests + "/TopQuest/uIDailyQuestContentLast/btReward");
        Assert.Equal(10, User.goodsInfo.FreeDia);
        // Claiming the top quest counts as a claim too, so its own counter moves on to 6/5.
        Assert.Equal(("6/5", false, false, true), Look(popup.uIDailyQuestContentLast!));
        Assert.Equal(6, User.GetCollectionValue(ECollectionType.DailyQuest));

        // The next day every quest starts again from the counters as they stand.
        Device = Device.AddDays(1);
        // Reopening the popup is enough to start the new day; the lobby isn't loaded again.
        popup.CloseSelf();
        popup = Open<PopupBoxDailyQuest>("btDailyQuest");
        Assert.Equal(("0/30", false, true, false), Look(Row(popup, 2)));
        Assert.Equal(("0/5", false, true, false), Look(popup.uIDailyQuestContentLast!));
        Assert.All(User.dailyQuests.dailyQuests, q => Assert.False(q.isDone));
    }

    [Fact]
    public void A_quest_screen_left_open_over_midnight_pays_nothing_for_the_day_that_ended()
    {
        Device = At("2026-12-22T23:59");
        AttendedToday();
        Lobby();
        User.SetCollectionValue(ECollectionType.StageEnter, 1);
        var popup = Open<PopupBoxDailyQuest>("btDailyQuest");
        // Claimable at 23:59, so the tap after midnight lands on a row still drawn for the old
        // day.
        Assert.Equal(("1/1", true, false, false), Look(Row(popup, 8)));
        Device = At("2026-12-23T00:01");
        Driver.Tap(Quests + "/Quest1/btReward");
        Assert.Equal(0, User.goodsInfo.Gold);
        // The tap set up the new day instead of paying: the start is now the current count, which
        // brings the row back to 0/1.
        Assert.Equal(("0/1", false, true, false), Look(Row(popup, 8)));
    }

    [Fact]
    public void A_quest_added_after_the_days_set_up_counts_from_when_it_is_first_shown()
    {
        AttendedToday();
        Lobby();
        // Removing the entry leaves the player as if quest 2 had not existed at the day's set-up.
        User.dailyQuests.dailyQuests.RemoveAll(q => q.dailyQuestID == 2);
        User.SetCollectionValue(ECollectionType.BurgerSell, 50);
        var popup = Open<PopupBoxDailyQuest>("btDailyQuest");
        Assert.Equal(("0/30", false, true, false), Look(Row(popup, 2)));
        // The start is taken when the quest is first shown. With a start of 0 the row would read
        // 50/30 and could be claimed at once.
        Assert.Equal(50, User.dailyQuests.dailyQuests.Single(q => q.dailyQuestID == 2).startValue);
    }

    /// <summary>
    /// Reads the list behind the scroll view, so entries that are not on screen are included and
    /// the whole order can be checked.
    /// </summary>
    private string[] Listed(PopupBoxAchieve popup) => popup.achieveScrollView!.resources.Select(a => a.AchieveID.ToString()).ToArray();

    /// <summary>
    /// Finds only a row that is active at the moment; an achievement scrolled out of view makes
    /// Single throw.
    /// </summary>
    private UIAchieveContent AchieveRow(int id) => GameObject.FindObjectsOfType<UIAchieveContent>().Single(r => r.gameObject.activeInHierarchy && r.achieveData?.AchieveID == id);

    [Fact]
    public void Achievements_list_claimable_then_in_progress_then_claimed_and_claim_all_pays_each_once()
    {
        User.SetCollectionValue(ECollectionType.StageEnter, 1);
        // 250 lies beyond achievement 1's goal of 50 but short of achievement 2's 300, which gives
        // one claimable and one in progress from the same counter.
        User.SetCollectionValue(ECollectionType.BurgerSell, 250);
        User.SetCollectionValue(ECollectionType.GoldGet, 10000);
        // Claimed once although the counter now stands below the goal: it stays claimed.
        User.achieveInfos.achieveClears.Add(7);
        AttendedToday();
        // The badge is worked out from the counters, so this comes after they are set.
        NotifyManager.Ins.InitNotify(ENotifyType.Achieve);
        Lobby();
        Assert.True(NotifyManager.Ins.GetNotifyType(ENotifyType.Achieve));
        var popup = Open<PopupBoxAchieve>("btAchieve");
        Host.Frames(2);
        var order = Listed(popup);
        // The claimable ones come first, then those in progress, and the claimed 7 stands last of
        // the 27.
        Assert.Equal(new[] { "26", "1", "11" }, order[..3]);
        Assert.Equal(new[] { "27", "2" }, order[3..5]);
        Assert.Equal("7", order[^1]);
        Assert.Equal(27, order.Length);
        var first = AchieveRow(1);
        Assert.Equal("250/50", first.txSdValue!.text);
        Assert.Equal(1f, first.sdValue!.normalizedValue);
        Assert.True(first.btReward!.interactable);
        Assert.Equal("1,000", first.txRewardCount!.text);
        var progress = AchieveRow(2);
        Assert.Equal(("250/300", false, true, false), (progress.txSdValue!.text, progress.btReward!.interactable, progress.btNoGoal!.gameObject.activeSelf, progress.objClear!.activeSelf));

        Driver.Tap(UiDriver.PathOf(first.gameObject) + "/btReward");
        Assert.Equal(1000, User.goodsInfo.Gold);
        Assert.True(first.objClear!.activeSelf);
        // What the claim gave shows over the screen, then flies to the top bar and is gone.
        Assert.Equal("+1,000", Driver.GetText(RewardFly.CanvasName + "/Gained/ItemGD/txCount"));
        // Waits for both stages of the animation, with 0.2 seconds to spare.
        Host.Wait(RewardFly.ShowSeconds + RewardFly.FlySeconds + 0.2);
        Assert.Null(GameObject.Find(RewardFly.CanvasName));
        // A single claim does not sort the list again, so achievement 1 keeps its place while the
        // screen is in use.
        Assert.Equal(order, Listed(popup));
        first.OnClickReward();
        Assert.Equal(1000, User.goodsInfo.Gold);

        Driver.Tap(Achieve + "/btAllClear");
        // Achievement 1 was already paid, so claim-all adds only what 26 and 11 give: 300 gold and
        // two of item 2.
        Assert.Equal(1000 + 300, User.goodsInfo.Gold);
        Assert.Equal("+300", Driver.GetText(RewardFly.CanvasName + "/Gained/ItemGD/txCount"));
        Assert.Equal("+2", Driver.GetText(RewardFly.CanvasName + "/Gained/ItemCI_2/txCount"));
        Assert.Equal(2, User.itemInfo.GetItemCount(2));
        // Clears are kept in the order they were claimed: 7 from the set-up, 1 by its own button,
        // then 26 and 11 together.
        Assert.Equal(new[] { 7, 1, 26, 11 }, User.achieveInfos.achieveClears);
        order = Listed(popup);
        Assert.Equal("27", order[0]);
        // Claim-all does sort again. The claimed ones move to the end in the list's own order,
        // which differs from the order of claiming.
        Assert.Equal(new[] { "26", "1", "7", "11" }, order[^4..]);
        Assert.Equal(JsonManager.Ins.GetString(141), PopupBox.Ins.Top<PopupBoxNotifiObjects>()!.Notice_Text!.text);

        // Lets the first toast go, so that the text read next belongs to the second tap.
        Host.Wait(1.5);
        Driver.Tap(Achieve + "/btAllClear");
        Assert.Equal(JsonManager.Ins.GetString(58), PopupBox.Ins.Top<PopupBoxNotifiObjects>()!.Notice_Text!.text);
        Assert.Equal(1300, User.goodsInfo.Gold);
        Assert.Equal(4, User.achieveInfos.achieveClears.Count);
        Host.Wait(1.5);
        Driver.Key("esc");
        Host.Frames(2);
        Assert.Null(PopupBox.Ins.Top<PopupBoxAchieve>());
        Assert.False(NotifyManager.Ins.GetNotifyType(ENotifyType.Achieve));
    }

    [Fact]
    public void Esc_closes_the_topmost_popup_with_a_close_area_passes_over_toasts_and_stops_at_a_dimmer()
    {
        AttendedToday();
        Lobby();
        // With no popup open, Esc leaves the player in the lobby and opens nothing.
        Driver.Key("esc");
        Assert.Equal(0, PopupBox.Ins.GetPopupCount());
        Assert.Equal(MainManager.SceneName, SceneManager.GetActiveScene().name);

        Open<PopupBoxAchieve>("btAchieve");
        // The toast lies on a higher canvas than the achievements, yet Esc must pass it and close
        // the screen below.
        Dialogs.Toast(58, PopupCanvasType.Popup_Top);
        Driver.Key("esc");
        Assert.Null(PopupBox.Ins.Top<PopupBoxAchieve>());
        Assert.NotNull(PopupBox.Ins.Top<PopupBoxNotifiObjects>());
        Host.Wait(1.5);

        Open<PopupBoxDailyQuest>("btDailyQuest");
        // Shown without isCloseToPopup, the question has no close area. Esc must neither close it
        // nor reach the quest screen beneath.
        var question = PopupBox.Ins.Show(PopupBoxType.PopupBoxYesNo, new PopupBoxYesNoParam { canvasType = PopupCanvasType.Popup_Middle });
        Host.Frames(2);
        Driver.Key("esc");
        Assert.True(question.IsAlive());
        Assert.NotNull(PopupBox.Ins.Top<PopupBoxDailyQuest>());
        // Once the question is closed from code, the same key gets through to the quest screen.
        PopupBox.Ins.Close(question);
        Driver.Key("esc");
        Assert.Equal(0, PopupBox.Ins.GetPopupCount());

        // Esc first ends typing in a field, then closes the popup.
        PopupBox.Ins.Show(PopupBoxType.PopupBoxCoupon, new PopupBoxBaseParam { canvasType = PopupCanvasType.Popup_Middle, isCloseToPopup = true });
        Host.Frames(2);
        Driver.Type("Popup_Middle(Clone)/PopupBoxCoupon(Clone)/Panel/inputFieldCoupon", "ABC");
        Driver.Key("esc");
        Assert.NotNull(PopupBox.Ins.Top<PopupBoxCoupon>());
        Driver.Key("esc");
        Assert.Null(PopupBox.Ins.Top<PopupBoxCoupon>());
    }

    [Fact]
    public void In_a_play_esc_closes_a_question_with_a_close_area_without_pausing_and_pauses_when_none_is_open()
    {
        Play();
        // Here isCloseToPopup is set, so the first Esc is used up by closing the question and time
        // keeps running.
        PopupBox.Ins.Show(PopupBoxType.PopupBoxYesNo, new PopupBoxYesNoParam { canvasType = PopupCanvasType.Popup_Middle, isCloseToPopup = true });
        Host.Frames(2);
        Driver.Key("esc");
        Assert.Equal(0, PopupBox.Ins.GetPopupCount());
        Assert.Equal(1f, Time.timeScale);
        Driver.Key("esc");
        var pause = PopupBox.Ins.Top<PopupBoxPause>();
        Assert.NotNull(pause);
        Assert.Equal(0f, Time.timeScale);
        // The pause popup does not close on Esc, so pressing the key again neither resumes the
        // play nor stacks a second pause.
        Driver.Key("esc");
        Assert.True(pause.IsAlive());
        Assert.Equal(1, PopupBox.Ins.GetPopupCount());
    }
}
