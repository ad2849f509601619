/*
 * Plays whole stages against the embedded service and compares the result in memory with the rows
 * the service stored. Each test signs in, starts a play, and lets PlayBot serve or leaves the play
 * idle. AnswerQueuedCalls has to run between the end of a play and a look at the stored rows,
 * because the writes are queued.
 */
using System.Text.Json.Nodes;
using BurgerCounter.Client;
using R3;

namespace BurgerCounter.Game.Tests;

/// <summary>Whole plays by the bot, signed in to the embedded service.</summary>
public class BotPlayTests : GameplayTest
{
    public BotPlayTests() : base(withBackend: true) { }

    private BackendManager Backend => BackendManager.Ins;

    /// <summary>
    /// A single string picks this overload, which reads a stored row. The call with numbers in the
    /// losing test goes to another Row, which describes a stage to play.
    /// </summary>
    private static JsonObject Row(string table) => StoredPlayerRow(table);

    [Fact]
    public void The_bot_wins_stage_one_and_the_result_is_in_the_database()
    {
        SignInAndLoad();
        Play();
        var won = new PlayBot(Driver, 0.25f).Play(120);
        Assert.True(won);
        AnswerQueuedCalls();
        Assert.True(UserManager.Ins.goodsInfo._Gold > 0);
        Assert.Equal(1, UserManager.Ins.stageData.GetStarCount(1));
        Assert.Equal(1, UserManager.Ins.rankData.stageStarCount);
        Assert.Equal(UserManager.Ins.goodsInfo._Gold.ToString(), Row("GoodsInfo")["Gold"]!.ToString());
        // Star counts are keyed by "D" and the stage number, so stage 1 is "D1".
        Assert.Equal("1", Row("StageData")["starCounts"]!["D1"]!.ToString());
        Assert.Equal("1", Row("RankData")["stageStarCount"]!.ToString());
        // The serve that ends a play counts its burger after the end's save; the result popup's close saves it.
        Assert.DoesNotContain("GoodsInfo", Backend.GetSaveDataTransactionValues().Select(i => i.Table));
    }

    [Fact]
    public void The_bot_loses_a_stage_whose_goal_is_out_of_reach()
    {
        SignInAndLoad();
        // The goal of 100000 cannot be met, so Play gives false. It gives null for the time attack
        // below, which is neither won nor lost.
        Play(Row(2, 20, 100000, need: 2));
        Assert.False(new PlayBot(Driver, 0.25f).Play(60));
        Assert.Equal(0, UserManager.Ins.stageData.GetStarCount(1));
    }

    [Fact]
    public void A_time_attack_score_below_the_best_is_still_posted_and_the_best_stands()
    {
        SignInAndLoad();
        var first = Play(null, -100);
        Assert.Null(new PlayBot(Driver, 0.2f).Play(200));
        AnswerQueuedCalls();
        int best = first.getGold;
        // The best must be above zero, or the idle play's 0 would not be a lower score.
        Assert.True(best > 0);
        Assert.Equal(best.ToString(), Row("RankData")["statScoreAll"]!.ToString());

        // A play in which nothing is served scores nothing; its write still goes, with the best's replay.
        var idle = Play(null, -100);
        Assert.True(Driver.WaitUntil(() => idle.isGameEnd, 120, "the idle play to end"));
        AnswerQueuedCalls();
        Assert.Equal(0, idle.getGold);
        Assert.Equal(best, UserManager.Ins.rankData.statScoreAll);
        Assert.Equal(best.ToString(), Row("RankData")["statScoreAll"]!.ToString());
        Backend.GetMyRank(ERankType.StatScoreAll);
        // The rank list is filled by the answer to GetMyRank, so the queue is run once more before
        // it is read.
        AnswerQueuedCalls();
        Assert.Equal(best, Backend.myRankLists[ERankType.StatScoreAll].score);
    }
}
