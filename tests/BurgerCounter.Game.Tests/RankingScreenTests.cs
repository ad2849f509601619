/*
 * Checks the rankings popup against boards whose scores are written straight to the service,
 * without a play behind them. Seed adds a rival through the operator, while WinStars and
 * RankSaveData send the signed-in player's own scores. OpenRank then opens the popup from the
 * lobby, and Rows and Shown read back the row objects it made. Scores have to be sent and settled
 * before the popup opens, because it shows the lists it already holds when no new score has
 * outdated them.
 */
using BurgerCounter.Engine;

namespace BurgerCounter.Game.Tests;

/// <summary>The rankings from the lobby, with the player's own scores and a player seeded through the service.</summary>
public class RankingScreenTests : LobbyScreenTest
{
    private const string Panel = Bottom + "PopupBoxRank(Clone)/Panel";

    // The boards' scores are written by hand here (the boards and the screen are under test, not the plays):
    // the service takes them without replays, as unverified entries.
    protected override bool RequireReplays => false;

    /// <summary>
    /// The pairs become a dictionary keyed by board, so naming one board twice in a call throws. A
    /// refusal by the service fails the test here, not later at a missing row.
    /// </summary>
    private void Seed(string nickname, params (string board, long score)[] scores) =>
        Assert.True(Operator.SeedPlayer(Key, nickname, scores.ToDictionary(s => s.board, s => s.score)).IsSuccess);

    /// <summary>
    /// Returns only once the loading overlay is gone, with two more frames run, so callers can read
    /// the rows at once. An overlay that stays for the whole wait fails with its own message.
    /// </summary>
    private PopupBoxRank OpenRank()
    {
        var rank = OpenFromLobby<PopupBoxRank>("btRank");
        Assert.True(Driver.WaitUntil(() => !LoadingShown, 5), "the rankings kept their loading overlay");
        Host.Frames(2);
        return rank;
    }

    /// <summary>
    /// Order comes from the number after "Rank" in each object's name, parsed as an integer so that
    /// 10 follows 9. The name filter also keeps the player's separate own row out of the list, and
    /// a matching name without a number would make the parse throw.
    /// </summary>
    private static List<UIRankContent> Rows() =>
        GameObject.FindObjectsOfType<UIRankContent>().Where(r => r.gameObject.activeInHierarchy && r.gameObject.name.StartsWith("Rank", StringComparison.Ordinal))
            .OrderBy(r => int.Parse(r.gameObject.name[4..], System.Globalization.CultureInfo.InvariantCulture)).ToList();

    private static List<(string nick, string score)> Shown() => Rows().Select(r => (r.txNickName!.text, r.txScore!.text)).ToList();

    /// <summary>
    /// The argument is the new total, not an addition. The local count is set first because
    /// RankSaveData is given only the board's type, and Settle lets the reply arrive before the
    /// caller goes on.
    /// </summary>
    private void WinStars(int stars)
    {
        User.rankData.stageStarCount = stars;
        Backend.RankSaveData(ERankType.StageStarCount);
        Settle();
    }

    [Fact]
    public void After_a_play_the_boards_load_again_with_the_player_and_a_seeded_rival_and_the_own_row_shows_the_rank()
    {
        // The lists are fetched before the player has any stars, so the win that follows outdates
        // them. That is what makes the popup load again and show its overlay, as the log line
        // below confirms.
        Seed("Rival", ("StageStarCount", 5), ("StatScoreMonth", 9000));
        Backend.GetRankData();
        Settle();
        WinStars(2);
        var rank = OpenRank();
        Assert.True(Logged("PopupBox.Show : PopupBoxLoading(Clone)"));
        Assert.Equal(ERankTable.All, rank.eCurrentRankTable);
        Assert.Equal(ERankType.StageStarCount, rank.eCurrentRankType);
        Assert.Equal(new[] { ("Rival", "5"), ("ChefKim", "2") }, Shown());
        Assert.Equal("1", Rows()[0].txRank!.text);
        Assert.Equal(Resources.Load<Sprite>("Rank/1"), Rows()[0].imgRank!.sprite);
        // The own row is a separate object from the list's rows: two stars against the rival's
        // five give rank 2.
        var mine = rank.uiMyRankContent!;
        Assert.Equal("2", mine.txRank!.text);
        Assert.Equal("ChefKim", mine.txNickName!.text);
        Assert.False(Rows()[0].imgBackGround!.activeSelf);

        // The player's own row on the star board shows the local count, ahead of the stored one.
        User.rankData.stageStarCount = 3;
        // The count of 3 was never sent, so choosing the board again can only take it from the
        // local data. It stays below the rival's 5, which keeps the player at index 1.
        rank.OnClickRankType(ERankType.StageStarCount);
        Assert.Equal("3", Shown()[1].score);

        // A second opening without a new score shows the held boards at once.
        Driver.Tap(Panel + "/btClose");
        Host.Frames(2);
        OpenFromLobby<PopupBoxRank>("btRank");
        Assert.False(LoadingShown);
    }

    [Fact]
    public void The_monthly_table_hides_the_star_board_shows_each_ranks_reward_and_handles_empty_boards_and_an_unranked_player()
    {
        // The rival gets the same score on both stat boards and none on the others. The monthly
        // board without stats is therefore empty, and the two stat boards differ only in how their
        // table draws the row.
        Seed("Rival", ("StatScoreMonth", 9000), ("StatScoreAll", 9000));
        WinStars(1);
        var rank = OpenRank();
        Driver.Tap(Panel + "/btMonth");
        // The star board has no monthly form, so changing the table while it is chosen moves the
        // choice to NoStatScoreMonth. The button of the chosen kind is the one that can't be
        // pressed.
        Assert.Equal(ERankType.NoStatScoreMonth, rank.eCurrentRankType);
        Assert.False(Driver.IsActive(Panel + "/Kinds/btStageStarCount"));
        Assert.False(Driver.IsInteractable(Panel + "/Kinds/btNoStatScoreAll"));
        Assert.True(Driver.IsActive(Panel + "/svRank/objEmpty"));
        Assert.Empty(Rows());
        Assert.Equal("-", rank.uiMyRankContent!.txRank!.text);
        Assert.Equal("-", rank.uiMyRankContent.txScore!.text);

        // The kind buttons keep their "All" names in both tables. With the monthly table open,
        // this one selects StatScoreMonth.
        Driver.Tap(Panel + "/Kinds/btStatScoreAll");
        Assert.Equal(ERankType.StatScoreMonth, rank.eCurrentRankType);
        Assert.False(Driver.IsInteractable(Panel + "/Kinds/btStatScoreAll"));
        var rival = Rows().Single();
        Assert.Equal("9,000", rival.txScore!.text);
        Assert.True(rival.imgBackGround!.activeSelf);
        // First place in a month pays 500, and the row's background is switched on with it. Back
        // in the all-time table the same row has no background and an empty reward count.
        Assert.Equal("500", rival.txRewardCount!.text);
        Assert.Equal(UIFunctionLib.Ins.GetItemSprite("FD"), rival.imgIcon!.sprite);
        Assert.Equal("-", rank.uiMyRankContent.txRank.text);

        Driver.Tap(Panel + "/btAll");
        Assert.True(Driver.IsActive(Panel + "/Kinds/btStageStarCount"));
        Driver.Tap(Panel + "/Kinds/btStatScoreAll");
        Assert.Equal(ERankType.StatScoreAll, rank.eCurrentRankType);
        Assert.False(Rows().Single().imgBackGround!.activeSelf);
        Assert.Equal("", Rows().Single().txRewardCount!.text);
    }

    [Fact]
    public void A_score_out_of_the_boards_range_is_refused_and_logged()
    {
        // One score lies below the lower limit of 0, and the other is one above the upper limit of
        // 2,000,000. Each breaks a different rule and so logs its own reason.
        User.rankData.statScoreAll = -5;
        Backend.RankSaveData(ERankType.StatScoreAll);
        User.rankData.noStatScoreAll = 2_000_001;
        Backend.RankSaveData(ERankType.NoStatScoreAll);
        Settle();
        Assert.True(Logged("Rank Update Error.! Reason : A score of statScoreAll is a whole number from 0 to 2147483647.(400)"));
        Assert.True(Logged("Rank Update Error.! Reason : The score 2000001 for NoStatScoreAll is above 2000000, the most a play can earn.(400)"));
        // A refused score changes no board, so the lists already held still count as current.
        Assert.False(Backend.rankListsOutdated);
    }
}
