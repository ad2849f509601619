/*
 * Takes a player from the lobby into the special chapters by tapping object paths, using the
 * game's own stage and reward tables. Both tests enter through OpenSpecial and read the screen
 * through Row and Buttons, which look only at active objects. One plays a stage to the end and
 * returns to its chapter, the other collects a chapter reward and restarts. Calls to the service
 * are queued, so AnswerQueuedCalls has to run before StoredRow can show what was saved.
 */
using BurgerCounter.Engine;

namespace BurgerCounter.Game.Tests;

/// <summary>Special chapters from the lobby: the chapter rows, the stage panel, a play through the ready popup, the chapter reward.</summary>
public class SpecialStageTests : LobbyTest
{
    /// <summary>
    /// These paths follow the object hierarchy, so renaming or moving an object on the way breaks
    /// the taps even when the popup still works.
    /// </summary>
    private const string Popup = "Popup_Bottom(Clone)/PopupBoxSpecialStage(Clone)/Panel";
    private const string Panel = Popup + "/popupStageListBackGround";

    /// <summary>
    /// Rows and buttons are named after their data: chapter A is found at ChapterA, stage 2 at
    /// Stage2.
    /// </summary>
    private static string ChapterRow(string chapter) => $"{Popup}/svChapters/Viewport/Content/Chapter{chapter}";
    private static string StageButton(int stage) => $"{Panel}/scrollContent/Stage{stage}/btStage";

    private PopupBoxSpecialStage OpenSpecial()
    {
        Driver.Tap("Main/Canvas/btSpecial");
        var popup = WaitForPopup<PopupBoxSpecialStage>();
        Host.Frames(2);
        return popup;
    }

    /// <summary>
    /// Single makes the test fail when a chapter has no visible row and also when it has two.
    /// </summary>
    private static UISpecialStageChapter Row(string chapter)
        => GameObject.FindObjectsOfType<UISpecialStageChapter>().Single(r => r.chapterID == chapter && r.gameObject.activeInHierarchy);

    /// <summary>
    /// Sorted by stage number, so index 0 is stage 1 whatever order the search returns.
    /// </summary>
    private static List<UISpecialStage> Buttons()
        => GameObject.FindObjectsOfType<UISpecialStage>().Where(b => b.gameObject.activeInHierarchy).OrderBy(b => b.stageInfoJson!.Stage).ToList();

    /// <summary>
    /// Changes the user's data in memory only; a popup already open is not told about it.
    /// </summary>
    private static void Stars(string chapter, params int[] stars)
    {
        for (int i = 0; i < stars.Length; i++) User.stageData.specialStarCount[DKey.Special(chapter, i + 1)] = stars[i];
    }

    /// <summary>
    /// The number of stages comes from the table, and three times that is the most stars a chapter
    /// can hold, so the expected texts follow the table when it changes.
    /// </summary>
    private static int Chapter(string chapter) => JsonManager.Ins.GetJson<SpecialStageData>().Count(s => s.Chapter == chapter);

    [Fact]
    public void A_special_stage_is_won_through_the_ready_popup_and_its_star_shows_in_the_chapter_without_a_star_count_post()
    {
        User.statInfo.statLevels["D3"] = 1;
        OpenSpecial();
        var row = Row("A");
        Assert.Equal($"0/{3 * Chapter("A")}", row.txChapterClear!.text);
        Driver.Tap(ChapterRow("A") + "/btStageList");
        var panel = PopupBox.Ins.Top<PopupBoxSpecialStage>()!.popupStageListBackGround!;
        Assert.True(panel.gameObject.activeSelf);
        Assert.Equal("Special Stage A", panel.txTitle!.text);
        // Without any stars only stage 1 is open; the comparison stops at the fifth button.
        Assert.Equal(new[] { false, true, true, true, true }, Buttons().Select(b => b.objDisable!.activeSelf).Take(5));
        // Stage 2 is still locked, so the tap must not bring up the ready popup.
        Driver.Tap(StageButton(2));
        Host.Frames(2);
        Assert.Null(PopupBox.Ins.Top<PopupBoxReadyStage>());

        Driver.Tap(StageButton(1));
        var ready = WaitForPopup<PopupBoxReadyStage>();
        Assert.Equal(PopupCanvasType.Popup_Middle, ready.param!.canvasType);
        Assert.Equal("SPECIAL STAGE A1", ready.txStage!.text);
        Assert.False(ready.objEnterDisable!.activeSelf);
        Driver.Tap(PathOf(ready) + "/Panel/btEnter");
        WaitForScene(GameScene.SceneName);
        Assert.Equal(4, User.ticketInfo.ticketCount);
        // A special play is told from a map play by a playStage of -1 together with a set
        // specialStageData.
        Assert.Equal(-1, User.playStage);
        Assert.Equal(("A", 1), (User.specialStageData!.Chapter, User.specialStageData.Stage));
        Assert.True(Driver.WaitUntil(() => !Gm.isGameEnd, 5));
        // Taken before the play, so that the gold earned in it and the star reward can both be
        // added to it below.
        int gold = User.goodsInfo._Gold;
        Assert.True(new PlayBot(Driver, 0.25f).Play(120));
        int played = Gm.getGold;
        var win = WaitForPopup<PopupBoxGameResultWin>();
        Assert.True(win.uiGameRewards.Single(r => r.star == 1).objBack!.activeSelf);
        AnswerQueuedCalls();

        // The win pays the stage's first-star reward and the play's gold, and moves nothing on the map.
        var star1 = JsonManager.Ins.GetJson<StageReward>().First(r => r.RewardID == JsonManager.Ins.GetJson<SpecialStageData>().First(s => s.Chapter == "A" && s.Stage == 1).Star1);
        Assert.Equal("GD", star1.ItemId);
        Assert.Equal(gold + played + star1.Count, User.goodsInfo._Gold);
        Assert.Equal(1, User.stageData.GetSpecialStarCount("A", 1));
        // No star is counted for the ranking and no RankData row reaches the service, while the
        // special star is saved under the chapter and stage joined together, A1.
        Assert.Equal(0, User.rankData.stageStarCount);
        Assert.Equal(-1, User.stageSelectNumber);
        Assert.Null(StoredRow("RankData"));
        Assert.Equal("1", StoredRow("StageData")!["specialStarCount"]!["A1"]!.ToString());

        // Leaving the result comes back to the chapter just played.
        Driver.Tap(PathOf(win) + "/Panel/btClose");
        WaitForScene(MainManager.SceneName);
        Host.Frames(3);
        var back = PopupBox.Ins.Top<PopupBoxSpecialStage>();
        Assert.NotNull(back);
        Assert.True(back!.popupStageListBackGround!.gameObject.activeSelf);
        // One star on stage 1 is enough to open stage 2, and stage 3 stays locked until stage 2
        // has a star too.
        var buttons = Buttons();
        Assert.Equal(Resources.Load<Sprite>("Star1"), buttons[0].imgStar!.sprite);
        Assert.False(buttons[1].objDisable!.activeSelf);
        Assert.True(buttons[2].objDisable!.activeSelf);
        Driver.Tap(Panel + "/btBack");
        Assert.False(back.popupStageListBackGround.gameObject.activeSelf);
        Assert.Equal($"1/{3 * Chapter("A")}", Row("A").txChapterClear!.text);
        Assert.True(Row("A").objDisableReward!.activeSelf);
    }

    [Fact]
    public void The_chapter_reward_is_paid_once_when_every_star_is_collected_and_stays_paid_after_a_restart()
    {
        int stages = Chapter("A");
        int dia = JsonManager.Ins.GetJson<SpecialChapterReward>().Single(r => r.Chapter == "A").RewardDia;
        int dia0 = User.goodsInfo._FreeDia;
        double got0 = User.GetCollectionValue(ECollectionType.DiaGet);
        // 3+3+2 = 8 stars are short of the full count, so tapping the reward must leave the
        // diamonds as they were.
        Stars("A", 3, 3, 2);
        OpenSpecial();
        var row = Row("A");
        Assert.Equal($"8/{3 * stages}", row.txChapterClear!.text);
        Assert.Equal(8, row.sdChapterClear!.value);
        Assert.True(row.objDisableReward!.activeSelf);
        Driver.Tap(ChapterRow("A") + "/btReward");
        Assert.Equal(dia0, User.goodsInfo._FreeDia);

        Stars("A", Enumerable.Repeat(3, stages).ToArray());
        // The popup is closed and opened again so that its rows are built from the new star
        // counts.
        Driver.Tap(Popup + "/btClose");
        OpenSpecial();
        row = Row("A");
        Assert.Equal($"{3 * stages}/{3 * stages}", row.txChapterClear!.text);
        Assert.False(row.objDisableReward!.activeSelf);
        Assert.True(Row("B").objDisableReward!.activeSelf);
        Driver.Tap(ChapterRow("A") + "/btReward");
        // The second tap must add nothing: the total below holds the reward once.
        Driver.Tap(ChapterRow("A") + "/btReward");
        Assert.Equal(dia0 + dia, User.goodsInfo._FreeDia);
        Assert.Equal(got0 + dia, User.GetCollectionValue(ECollectionType.DiaGet));
        Assert.Equal(new[] { "A" }, User.specialReward.specialRewardChapter);
        Assert.True(row.objDisableReward.activeSelf);
        Assert.True(row.objRewardDone!.activeSelf);
        AnswerQueuedCalls();
        Assert.Equal((dia0 + dia).ToString(), StoredRow("GoodsInfo")!["FreeDia"]!.ToString());
        Assert.Equal("[\"A\"]", StoredRow("SpecialReward")!["specialRewardChapter"]!.ToJsonString());

        // Kept to prove that the restart signs in the same player, since a new one would also have
        // an unpaid reward.
        var who = User.userIndate;
        Restart();
        Assert.Equal(who, User.userIndate);
        Assert.Equal(new[] { "A" }, User.specialReward.specialRewardChapter);
        Assert.Equal(dia0 + dia, User.goodsInfo._FreeDia);
        OpenSpecial();
        Assert.True(Row("A").objDisableReward!.activeSelf);
        // After the restart the paid chapter is known from the saved data, so this tap changes
        // neither the balance in memory nor the stored one.
        Driver.Tap(ChapterRow("A") + "/btReward");
        AnswerQueuedCalls();
        Assert.Equal(dia0 + dia, User.goodsInfo._FreeDia);
        Assert.Equal((dia0 + dia).ToString(), StoredRow("GoodsInfo")!["FreeDia"]!.ToString());
    }
}
