/*
 * Drives the time-attack flow through the real UI: the lobby button, the entry popup, a play by
 * the bot, the result popup and the ranking boards. Calls to the service wait in a queue, so each
 * test runs AnswerQueuedCalls before it looks at saved data or boards. Scores are not fixed in
 * advance: they are read from the game once the bot is done and then looked for in the popups and
 * the stored ranks. One test moves the device's clock into a new month to separate the monthly
 * best from the all-time one.
 */
using System.Text.Json.Nodes;
using BurgerCounter.Client;
using BurgerCounter.Engine;
using R3;

namespace BurgerCounter.Game.Tests;

/// <summary>The time-attack entry from the lobby: both modes without a ticket, their result and their boards.</summary>
public class TimeAttackTests : LobbyTest
{
    private const string Entry = "Popup_Bottom(Clone)/PopupBoxTimeAttackEnter(Clone)/Panel";

    /// <summary>
    /// Expects the lobby to be showing with nothing covering the button, so the tests close other
    /// popups before they call it.
    /// </summary>
    private PopupBoxTimeAttackEnter OpenEntry()
    {
        Driver.Tap("Main/Canvas/BottomBar/btTimeAttack");
        return WaitForPopup<PopupBoxTimeAttackEnter>();
    }

    [Fact]
    public void A_new_player_sees_the_ingredients_to_unlock_and_the_unlock_button_leads_to_the_marked_upgrades()
    {
        var entry = OpenEntry();
        Assert.Equal(new[] { 3, 4, 5, 6, 7 }, entry.needStatIDs);
        Assert.True(entry.StageGroup!.activeSelf);
        Assert.Equal(new[] { 3, 4, 5, 6, 7 }, entry.uiStageNeedContents.Where(n => n.objStageNeed!.activeSelf).Select(n => n.iFood));
        Driver.Tap(Entry + "/StageGroup/btStageCondition");
        var stat = WaitForPopup<PopupBoxStat>();
        // The entry popup has to be gone from the stack, not merely covered, once the upgrade
        // popup opens.
        Assert.Null(PopupBox.Ins.Top<PopupBoxTimeAttackEnter>());
        Assert.Equal(PopupCanvasType.Popup_Bottom, stat.param!.canvasType);
        Assert.Equal(new[] { 3, 4, 5, 6, 7 }, stat.uiStatContents.Where(c => c.imgTuto!.activeSelf).Select(c => c.statNumber));

        // Writes the levels straight into the user's data rather than buying them. The entry popup
        // is then closed and opened again, and the new one works out its needs from these levels.
        for (int f = 2; f <= 8; f++) User.statInfo.statLevels[DKey.Of(f)] = 1;
        Driver.Tap("Popup_Bottom(Clone)/btPopupClose");
        Host.Frames(2);
        entry = OpenEntry();
        Assert.Empty(entry.needStatIDs);
        Assert.False(entry.StageGroup!.activeSelf);
    }

    [Theory]
    [InlineData(EGameType.StatMode, "StatMode", ERankType.StatScoreAll, ERankType.StatScoreMonth, "Marathon")]
    [InlineData(EGameType.NoStatMode, "NoStatMode", ERankType.NoStatScoreAll, ERankType.NoStatScoreMonth, "Sprint")]
    public void Each_mode_plays_without_a_ticket_shows_its_best_and_puts_the_player_on_its_monthly_board(EGameType mode, string button, ERankType all, ERankType month, string modeName)
    {
        // No tickets are left and the ticket time lies 30 minutes ahead, so no recharge can add
        // one unseen. Saving and answering the queue here leaves no pending change, which lets the
        // later check for an empty transaction show that entering cost nothing.
        User.ticketInfo.ticketCount = 0;
        User.ticketInfo.ticketTime = User.nowTime.AddMinutes(30);
        BackendManager.Ins.SaveData();
        AnswerQueuedCalls();
        OpenEntry();
        Driver.Tap($"{Entry}/{button}/btEnter");
        WaitForScene(GameScene.SceneName);
        // The mode's enum value itself serves as the stage number of the play; it goes back to -1
        // once the player returns to the lobby.
        Assert.Equal((int)mode, User.playStage);
        Assert.Equal(0, User.ticketInfo.ticketCount);
        Assert.Empty(BackendManager.Ins.GetSaveDataTransactionValues());
        Assert.True(Driver.WaitUntil(() => !Gm.isGameEnd, 5));

        Gm.OnClickPause();
        var pause = WaitForPopup<PopupBoxPause>();
        Assert.Equal(modeName, pause.txStage!.text);
        Driver.Tap(PathOf(pause) + "/Panel/btClose");
        Host.Frames(2);

        // The bot returns null for a play that ends in a score, where a won stage gives true. So
        // this also shows that the time attack was neither won nor lost.
        Assert.Null(new PlayBot(Driver, 0.25f).Play(200));
        int score = Gm.getGold;
        Assert.True(score > 0);
        var result = WaitForPopup<PopupBoxTimeAttackResult>();
        Assert.Equal(mode == EGameType.StatMode, result.objModeStat!.activeSelf);
        Assert.Equal(mode == EGameType.NoStatMode, result.objModeNoStat!.activeSelf);
        Assert.Equal(string.Format("{0:#,##0}", score), result.txScore!.text);
        // This is the account's first score, so it is at once the all-time best, the monthly best
        // and a new record.
        Assert.Equal(JsonManager.Ins.Format(6412, score), result.txBestScore!.text);
        Assert.Equal(JsonManager.Ins.Format(6413, score), result.txMonthScore!.text);
        Assert.True(result.objNewRecord!.activeSelf);
        AnswerQueuedCalls();

        var backend = BackendManager.Ins;
        // Starts as null so that the later check fails both when the request reports false and
        // when no answer comes. The answer must arrive while the subscription is open, hence the
        // queue is run inside the using block.
        bool? ranks = null;
        using (backend.OnRankData.Subscribe(x => ranks = x)) { backend.GetRankData(); AnswerQueuedCalls(); }
        Assert.True(ranks);
        // One play has to reach both of the mode's boards, with a single row for the player on
        // each.
        foreach (var board in new[] { all, month })
        {
            var me = Assert.Single(backend.rankLists[board.ToString()], r => r.nickname == User.userNickName);
            Assert.Equal(score, me.score);
        }
        // The other mode's monthly board must not have gained the player: the two modes keep
        // separate scores.
        var other = mode == EGameType.StatMode ? ERankType.NoStatScoreMonth : ERankType.StatScoreMonth;
        Assert.DoesNotContain(backend.rankLists[other.ToString()], r => r.nickname == User.userNickName);

        Driver.Tap(PathOf(result) + "/Panel/btClose");
        WaitForScene(MainManager.SceneName);
        Host.Frames(3);
        // Back with no ticket, the lobby offers tickets first.
        Assert.NotNull(PopupBox.Ins.Top<PopupBoxTicketNone>());
        Driver.Tap("Popup_Middle(Clone)/btPopupClose");
        // The play stage is cleared and no special-stage offer is left over, so the lobby is free
        // for the entry to be opened again.
        Assert.Equal(-1, User.playStage);
        Assert.Null(PopupBox.Ins.Top<PopupBoxSpecialStage>());
        var entry = OpenEntry();
        var best = mode == EGameType.StatMode ? entry.txStatBest! : entry.txNoStatBest!;
        Assert.Equal(JsonManager.Ins.Format(6412, score), best.text);
    }
    [Fact]
    public void A_new_month_starts_the_monthly_bests_again_so_december_s_best_never_reaches_january_s_board()
    {
        var backend = BackendManager.Ins;
        var rank = User.rankData;
        (rank.statScoreAll, rank.statScoreMonth) = (30_000, 30_000);
        // Ties the monthly best to the current month before it is saved. Without a month attached,
        // the later change of month would have nothing to be compared with.
        rank.StartMonth(User.nowTime);
        backend.RankSaveData(ERankType.StatScoreAll);
        backend.RankSaveData(ERankType.StatScoreMonth);
        AnswerQueuedCalls();

        // Five minutes into January, UTC. The all-time best of 30,000 must stay while the monthly
        // best already reads 0 on the entry popup, before any new play has been made.
        Device = new DateTime(2027, 1, 1, 0, 5, 0, DateTimeKind.Utc);
        var entry = OpenEntry();
        Assert.Equal(JsonManager.Ins.Format(6412, 30_000), entry.txStatBest!.text);
        Assert.Equal(JsonManager.Ins.Format(6413, 0), entry.txStatMonth!.text);
        Driver.Tap($"{Entry}/StatMode/btEnter");
        WaitForScene(GameScene.SceneName);
        Assert.True(Driver.WaitUntil(() => !Gm.isGameEnd, 5));
        Assert.Null(new PlayBot(Driver, 0.25f).Play(200));
        int score = Gm.getGold;
        // The bot has to score below 30,000, or the monthly and all-time lines would show the same
        // number and the checks below could not tell them apart.
        Assert.InRange(score, 1, 29_999);
        var result = WaitForPopup<PopupBoxTimeAttackResult>();
        Assert.Equal(JsonManager.Ins.Format(6413, score), result.txMonthScore!.text);
        Assert.Equal(JsonManager.Ins.Format(6412, 30_000), result.txBestScore!.text);
        AnswerQueuedCalls();

        bool? ranks = null;
        using (backend.OnRankData.Subscribe(x => ranks = x)) { backend.GetRankData(); AnswerQueuedCalls(); }
        Assert.True(ranks);
        Assert.Equal(score, Assert.Single(backend.rankLists[nameof(ERankType.StatScoreMonth)], r => r.nickname == User.userNickName).score);
        // Reads the player's own stored row, not the board: the score must be saved together with
        // the month it belongs to, here 2027-01.
        var row = (JsonObject)TypedCells.FlattenRows(backend.Client!.GetMyRows("RankData", 1).Body)[0]!;
        Assert.Equal(((long)score, "2027-01"), ((long)row["statScoreMonth"]!, (string)row["scoreMonth"]!));
    }
}
