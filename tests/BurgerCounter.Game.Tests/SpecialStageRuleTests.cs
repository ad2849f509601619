/*
 * Checks the special-stage popup against small JSON tables built in the tests. Tests that need
 * star counts write them to the user's stage data first; Open then replaces both tables and shows
 * the popup, so the popup finds everything in place when it is built. From there the tests read
 * the visible chapter rows through Rows, call the click handlers directly instead of tapping
 * paths, and look at the texts, sprites and active flags that follow.
 */
using BurgerCounter.Engine;

namespace BurgerCounter.Game.Tests;

/// <summary>The special-stage popup's rules on small tables of its own.</summary>
public class SpecialStageRuleTests : GameplayTest
{
    /// <summary>
    /// Only the chapter and stage number vary between rows, so differences in a result come from
    /// those two, the order of the rows and the stored stars.
    /// </summary>
    private static string Stage(string chapter, int stage) =>
        $"{{\"Chapter\":\"{chapter}\",\"Stage\":{stage},\"Star1\":11,\"Star2\":12,\"Star3\":13,\"GameType\":1,\"GameTypeValue0\":30,\"GameTypeValue1\":3,\"MaxFoodCount\":3,\"NeedFood\":2}}";

    /// <summary>
    /// Both tables have to be set before Show, and the three frames let the popup and its rows
    /// start before a caller reads them.
    /// </summary>
    private PopupBoxSpecialStage Open(string stages, string rewards)
    {
        SetTable("SpecialStageData", stages);
        SetTable("SpecialChapterReward", rewards);
        var popup = PopupBox.Ins.Show(PopupBoxType.PopupBoxSpecialStage, new PopupBoxBaseParam { isCloseToPopup = true })!.GetComponent<PopupBoxSpecialStage>()!;
        Host.Frames(3);
        return popup;
    }

    /// <summary>
    /// Position is negated so that the top row comes first: rows at Y -50 and -150 sort by 50 and
    /// 150. Inactive rows are left out.
    /// </summary>
    private static List<UISpecialStageChapter> Rows() => GameObject.FindObjectsOfType<UISpecialStageChapter>()
        .Where(r => r.gameObject.activeInHierarchy).OrderBy(r => -r.transform.anchoredPosition.Y).ToList();

    /// <summary>
    /// The position in the list gives the stage, counted from 1: Stars("Q", 3, 3, 2, 0) stores 3
    /// for stages 1 and 2, 2 for stage 3 and 0 for stage 4.
    /// </summary>
    private static void Stars(string chapter, params int[] stars)
    {
        for (int i = 0; i < stars.Length; i++) UserManager.Ins.stageData.specialStarCount[DKey.Special(chapter, i + 1)] = stars[i];
    }

    [Fact]
    public void Chapters_come_once_each_in_the_order_of_their_first_stage_and_count_three_stars_a_stage()
    {
        // Q has 3+3+2+0 = 8 of 4 x 3 = 12 stars, so its reward stays disabled; M has two stages
        // and no stored stars, which gives 0/6.
        Stars("Q", 3, 3, 2, 0);
        // Stages of the two chapters are mixed and the reward table lists M first, so the order Q,
        // M can come only from where each chapter first appears in the stage table.
        var popup = Open("[" + string.Join(",", Stage("Q", 1), Stage("M", 1), Stage("Q", 2), Stage("Q", 3), Stage("M", 2), Stage("Q", 4)) + "]",
            "[{\"Chapter\":\"M\",\"RewardDia\":10},{\"Chapter\":\"Q\",\"RewardDia\":1500}]");
        Assert.Equal(new[] { "Q", "M" }, popup.specialStageChapterScrollView!.resources);
        var rows = Rows();
        Assert.Equal(new[] { "Q", "M" }, rows.Select(r => r.chapterID));
        var q = rows[0];
        Assert.Equal("Q", q.txChapter!.text);
        Assert.Equal("8/12", q.txChapterClear!.text);
        Assert.Equal(12, q.sdChapterClear!.maxValue);
        Assert.True(q.objDisableReward!.activeSelf);
        Assert.Equal("1,500", q.txRewardCount!.text);
        Assert.Equal(UIFunctionLib.Ins.GetItemSprite("FD"), q.imgRewardIcon!.sprite);
        Assert.Equal("0/6", rows[1].txChapterClear!.text);
        Assert.False(popup.popupStageListBackGround!.gameObject.activeSelf);
    }

    [Fact]
    public void A_chapter_reward_ready_to_take_badges_the_special_button_until_it_is_taken_and_the_list_hides_the_corner_close()
    {
        var notify = NotifyManager.Ins;
        // Two stages with three stars each make 6 of 6, which is what makes the reward ready to
        // take.
        Stars("Q", 3, 3);
        var popup = Open("[" + string.Join(",", Stage("Q", 1), Stage("Q", 2)) + "]", "[{\"Chapter\":\"Q\",\"RewardDia\":10}]");
        notify.InitNotify(ENotifyType.Special);
        Host.Frames(3);
        Assert.True(notify.GetNotifyType(ENotifyType.Special));
        var row = Assert.Single(Rows());
        var close = popup.transform.Find("Panel/btClose")!.gameObject;
        Assert.True(close.activeSelf);
        row.OnClickStageList();
        Assert.False(close.activeSelf);
        popup.popupStageListBackGround!.OnClickBack();
        Assert.True(close.activeSelf);
        // The test does not call InitNotify again after this, so taking the reward must itself
        // clear the badge.
        row.OnClickReward();
        Host.Frames(3);
        Assert.Equal(10, UserManager.Ins.goodsInfo._FreeDia);
        Assert.False(notify.GetNotifyType(ENotifyType.Special));
    }

    [Fact]
    public void A_chapter_without_a_reward_row_shows_nothing_and_pays_nothing()
    {
        // The single stage has all its stars, so the missing reward row is the only thing that
        // keeps the click below from paying.
        Stars("Z", 3);
        Open("[" + Stage("Z", 1) + "]", "[]");
        var row = Assert.Single(Rows());
        Assert.Equal("", row.txChapterClear!.text);
        row.OnClickReward();
        Assert.Equal(0, UserManager.Ins.goodsInfo._FreeDia);
        Assert.Empty(UserManager.Ins.specialReward.specialRewardChapter);
        row.OnClickStageList();
        Assert.False(row.popupStageList!.gameObject.activeSelf);
    }

    [Fact]
    public void Stages_unlock_one_after_another_and_show_their_star_pictures()
    {
        // Stage 3 is open because stage 2 has stars, and stage 4 is locked because stage 3 has
        // none. The count of 5 is out of range and must show the three-star picture.
        Stars("Q", 2, 5, 0, 0);
        Open("[" + string.Join(",", Enumerable.Range(1, 4).Select(i => Stage("Q", i))) + "]", "[{\"Chapter\":\"Q\",\"RewardDia\":10}]");
        Rows()[0].OnClickStageList();
        var buttons = GameObject.FindObjectsOfType<UISpecialStage>().Where(b => b.gameObject.activeInHierarchy).OrderBy(b => b.stageInfoJson!.Stage).ToList();
        Assert.Equal(new[] { false, false, false, true }, buttons.Select(b => b.objDisable!.activeSelf));
        Assert.Equal(new[] { "Star2", "Star3", "Star0", "Star0" }, buttons.Select(b => b.imgStar!.sprite!.name));
        Assert.Equal(new[] { "1", "2", "3", "4" }, buttons.Select(b => b.txStage!.text));
        // Below the range the default picture is used, above it the one for three stars.
        Assert.Equal(buttons[0].sptDefault, buttons[0].GetStar(-1));
        Assert.Equal(buttons[0].sptStars.Single(s => s.star == 3).sptStar, buttons[0].GetStar(7));
    }

    [Fact]
    public void A_shorter_chapter_hides_the_buttons_left_from_a_longer_one_and_an_empty_list_hides_the_panel()
    {
        var popup = Open("[" + string.Join(",", Enumerable.Range(1, 6).Select(i => Stage("L", i)).Append(Stage("S", 1)).Append(Stage("S", 2))) + "]",
            "[{\"Chapter\":\"L\",\"RewardDia\":10},{\"Chapter\":\"S\",\"RewardDia\":10}]");
        var panel = popup.popupStageListBackGround!;
        var rows = Rows();
        rows[0].OnClickStageList();
        Assert.Equal(6, panel.scrollContent!.childCount);
        rows[1].OnClickStageList();
        Assert.Equal("Special Stage S", panel.txTitle!.text);
        // The six buttons made for L are kept and reused for S: the first two are filled again and
        // the other four are only deactivated, so the child count does not drop.
        Assert.Equal(6, panel.scrollContent.childCount);
        Assert.Equal(new[] { true, true, false, false, false, false }, panel.scrollContent.children.Select(c => c.gameObject.activeSelf));
        panel.InitData(new List<SpecialStageData>());
        Assert.False(panel.gameObject.activeSelf);
    }
}
