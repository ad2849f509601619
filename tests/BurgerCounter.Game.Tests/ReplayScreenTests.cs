/*
 * Follows a play from the lobby to its replay and back, driving the screens by taps and keys.
 * PlayTimeAttack lets a bot finish a real time attack, which gives the player both a score and a
 * replay to watch. One test then starts the replay from the rankings, the other from the result
 * popup. Both check that watching runs in the Game scene and that leaving it returns to the lobby.
 */
using BurgerCounter.Engine;
using BurgerCounter.Rules;

namespace BurgerCounter.Game.Tests;

/// <summary>Watching from the lobby: each board's best play and the player's own from the rankings, a new best from its result.</summary>
public class ReplayScreenTests : LobbyTest
{
    private const string Rank = "Popup_Bottom(Clone)/PopupBoxRank(Clone)/Panel";

    /// <summary>
    /// Needs the lobby to be the active scene, and returns with the finished play's Game scene
    /// still loaded, which is why the gold can be read from Gm. The bot gives null here because a
    /// time attack is neither won nor lost.
    /// </summary>
    private int PlayTimeAttack(string button = "StatMode")
    {
        Driver.Tap("Main/Canvas/BottomBar/btTimeAttack");
        WaitForPopup<PopupBoxTimeAttackEnter>();
        Driver.Tap($"Popup_Bottom(Clone)/PopupBoxTimeAttackEnter(Clone)/Panel/{button}/btEnter");
        WaitForScene(GameScene.SceneName);
        Assert.True(Driver.WaitUntil(() => !Gm.isGameEnd, 5));
        Assert.Null(new PlayBot(Driver, 0.25f).Play(200));
        return Gm.getGold;
    }

    [Fact]
    public void The_rankings_offer_each_entry_s_play_and_the_player_s_own_and_leaving_the_replay_opens_them_again()
    {
        // This entry is written without a play behind it, so its row has nothing to watch. It
        // serves as the counterpart to the player's own row.
        Assert.True(Operator.SeedPlayer(OperatorKey, "Rival", new Dictionary<string, long> { ["StatScoreAll"] = 1 }).IsSuccess);
        int score = PlayTimeAttack();
        var result = WaitForPopup<PopupBoxTimeAttackResult>();
        Driver.Tap(PathOf(result) + "/Panel/btClose");
        WaitForScene(MainManager.SceneName);
        Host.Frames(3);
        // The play's score and replay have to reach the service before the rankings open, or the
        // player's entry could be missing.
        AnswerQueuedCalls();

        Driver.Tap("Main/Canvas/btRank");
        var rank = WaitForPopup<PopupBoxRank>();
        // Choosing a board is held back until the popup has rows or stands on its star board,
        // which may have none of its own.
        Assert.True(Driver.WaitUntil(() => rank.rankScrollView!.resources.Count > 0 || rank.eCurrentRankType == ERankType.StageStarCount, 5));
        rank.OnClickRankType(ERankType.StatScoreAll);
        Host.Frames(2);
        // Rows without an entry are skipped, since the lookups below read each item's nickname.
        var rows = GameObject.FindObjectsOfType<UIRankContent>().Where(r => r.gameObject.activeInHierarchy && r.item != null && r.gameObject.name.StartsWith("Rank", StringComparison.Ordinal)).ToList();
        var mine = rows.Single(r => r.item!.nickname == User.userNickName);
        var rival = rows.Single(r => r.item!.nickname == "Rival");
        Assert.True(mine.btWatch!.gameObject.activeSelf);
        Assert.False(rival.btWatch!.gameObject.activeSelf);
        // The own row's button gets a wait of its own, as it may appear later than those in the
        // list.
        Assert.True(Driver.WaitUntil(() => rank.uiMyRankContent!.btWatch!.gameObject.activeSelf, 5, "the own row's watch button"));

        Driver.Tap(PathOf(mine.btWatch));
        WaitForScene(GameScene.SceneName);
        Host.Frames(2);
        Assert.True(Gm.IsWatching);
        Assert.Contains(User.userNickName, Gm.txWatchWho!.text);
        // Compares the gold recorded in the replay with what the play showed at its end, which
        // proves that the tapped row opened this play and not another.
        Assert.Equal(score, Gm.watching!.Replay.Result!.Gold);
        Driver.Tap("Game/Canvas/Watch/btWatchLeave");
        WaitForScene(MainManager.SceneName);
        Host.Frames(3);
        // They open where the play was chosen: the all-time stat board.
        var back = PopupBox.Ins.Top<PopupBoxRank>()!;
        Assert.True(Driver.WaitUntil(() => back.eCurrentRankType == ERankType.StatScoreAll, 5, "the board the play was chosen on"));
        Assert.Equal(ERankTable.All, back.eCurrentRankTable);
    }

    [Fact]
    public void A_new_best_offers_to_watch_it_again_from_its_result_and_a_lower_score_does_not()
    {
        // The player has no earlier score, so this first play is a new best and its result offers
        // the replay.
        PlayTimeAttack();
        var result = WaitForPopup<PopupBoxTimeAttackResult>();
        Assert.True(result.objNewRecord!.activeSelf);
        Assert.True(result.btWatch!.gameObject.activeSelf);
        Driver.Tap(PathOf(result) + "/Panel/btWatch");
        WaitForScene(GameScene.SceneName);
        Host.Frames(2);
        Assert.True(Gm.IsWatching);
        Assert.Equal(-1, User.playStage);
        // The key leaves the replay just as the on-screen leave button does in the other test.
        Driver.Key("backspace");
        WaitForScene(MainManager.SceneName);

        // Raising the local best to a million makes the next play fall short of it, so its result
        // must not offer a replay.
        User.rankData.statScoreAll = 1_000_000;
        PlayTimeAttack();
        result = WaitForPopup<PopupBoxTimeAttackResult>();
        Assert.False(result.btWatch!.gameObject.activeSelf);
    }
}
