/*
 * Plays real games with a bot and checks that their recorded inputs lead to the same outcome when
 * run through the rules without a scene. SamePlay is the shared check: it reruns the last replay
 * and compares it with the finished play and with the file on disk. The tests build on it to cover
 * lessons, continues, abandoned plays, watching and the recovery of lost stars. Service replies
 * are queued, so AnswerQueuedCalls has to run before stored rows or boards are read.
 */
using BurgerCounter.Client;
using BurgerCounter.Engine;
using BurgerCounter.Rules;

namespace BurgerCounter.Game.Tests;

/// <summary>Plays recorded as replays by the Game scene, held to the rules on their own and checked by the embedded service.</summary>
public class ReplayTests : GameplayTest
{
    public ReplayTests() : base(withBackend: true) { }

    /// <summary>
    /// Looked up at each use and not kept in a field, so that after a Restart the tests reach the
    /// instance that is current then.
    /// </summary>
    private static BackendManager Backend => BackendManager.Ins;

    /// <summary>The game's play and its replay run through the rules alone come out the same, and the replay is in the data folder.</summary>
    private static Replay SamePlay(GameManager gm)
    {
        // Call it only after a play has ended, since it compares final totals. Gold and both guest
        // counts must match between the scene and the rerun; for the file, only the stored result
        // is compared.
        var replay = gm.lastReplay!;
        Assert.NotNull(replay);
        Assert.False(gm.Model!.Altered);
        var run = replay.Check();
        Assert.Equal((gm.getGold, gm.successGuest, gm.failGuest), (run.Play.getGold, run.Play.successGuest, run.Play.failGuest));
        var file = Path.Combine(PlayRecords.FolderPath, PlayRecords.FileName(replay));
        Assert.Equal(replay.Result, ReplayFile.Read(File.ReadAllBytes(file)).Result);
        return replay;
    }

    [Fact]
    public void A_first_play_with_its_lesson_is_recorded_and_its_star_is_taken_on_the_board()
    {
        // Lessons must be switched on before the play starts, so that the lesson's input is
        // recorded at tick 0.
        RunState.Current.skipLessons = false;
        SignInAndLoad();
        var gm = Play();
        Assert.True(new PlayBot(Driver, 0.25f).Play(200));
        AnswerQueuedCalls();
        var replay = SamePlay(gm);
        Assert.Contains(replay.Inputs, i => i.Kind == InputKind.LessonDrink && i.Tick == 0);
        // The star is checked twice: in the player's stored row and in the entry the ranking
        // returns. No pending win may remain once the service has answered.
        Assert.Equal("1", StoredPlayerRow("RankData")["stageStarCount"]!.ToString());
        Backend.GetMyRank(ERankType.StageStarCount);
        AnswerQueuedCalls();
        Assert.Equal(1, Backend.myRankLists[ERankType.StageStarCount].score);
        Assert.Equal(0, RankReplays.Current.PendingWins);
    }

    [Fact]
    public void A_play_continued_after_a_loss_replays_with_its_continue_and_a_play_left_half_way_is_kept_too()
    {
        SignInAndLoad();
        // The bot is expected to lose this play twice, once before and once after the continue.
        // The replay has to carry the continue as an input, or the rerun would stop at the first
        // loss and its totals would differ.
        var gm = Play(Row(2, 8, 100000, need: 2));
        Assert.False(new PlayBot(Driver, 0.3f).Play(60));
        gm.OnItemReplay(isAds: true);
        Assert.False(new PlayBot(Driver, 0.3f).Play(60));
        var replay = SamePlay(gm);
        Assert.Contains(replay.Inputs, i => i.Kind == InputKind.ContinueAd);

        var left = Play(Row(2, 60, 100000, need: 2));
        Host.Wait(3);
        // The tick count is taken before the scene is loaded again, because that load abandons the
        // play and gets its replay written.
        int ticks = (int)left.Model!.Tick;
        SceneManager.LoadScene(GameScene.SceneName);
        Host.Frames(2);
        // A play left before its end has no result, which tells its file apart from that of the
        // finished play above.
        var kept = Directory.GetFiles(PlayRecords.FolderPath, "*" + PlayRecords.Extension).Select(f => ReplayFile.Read(File.ReadAllBytes(f))).Where(r => r.Result == null).ToList();
        // Left in the frame after: a tick or so more than counted here.
        Assert.InRange(Assert.Single(kept).Ticks, ticks, ticks + 2);
    }

    [Fact]
    public void Watching_plays_the_replay_back_with_pause_and_speed_credits_nothing_and_leaving_goes_to_the_lobby()
    {
        SignInAndLoad();
        var played = Play(null, -100);
        Assert.Null(new PlayBot(Driver, 0.25f).Play(200));
        AnswerQueuedCalls();
        var replay = SamePlay(played);
        // Gold and the number of files are noted after the play's own credits have settled. Both
        // must be unchanged at the end, which shows that watching neither pays nor records
        // anything.
        int gold = UserManager.Ins.goodsInfo._Gold;
        int files = Directory.GetFiles(PlayRecords.FolderPath).Length;

        // The request has to be in RunState before the Game scene loads, because the scene decides
        // at its start whether to play or to watch.
        RunState.Current.watch = new WatchRequest { Replay = replay, Title = "ChefBun", BackToRanks = ((int)ERankTable.Month, (int)ERankType.StatScoreMonth) };
        SceneManager.LoadScene(GameScene.SceneName);
        Host.Frames(2);
        var gm = Gm;
        Assert.True(gm.IsWatching);
        Assert.True(gm.objWatch!.activeSelf);
        Assert.False(gm.btPause!.gameObject.activeSelf);
        Assert.Equal("ChefBun", gm.txWatchWho!.text);
        // The food buttons are locked while watching, so a tap can't add an input to the replayed
        // play.
        Assert.False(Driver.IsInteractable(PlayBot.FoodButton(1)));
        Assert.True(Driver.WaitUntil(() => gm.successGuest > 0, 30, "the first serve"));

        // Paused, no tick passes; at 4x, four a frame.
        Driver.Key("space");
        // Thirty frames pass without the tick moving. The button meanwhile reads as "play", naming
        // what a press would do and not the current state.
        long at = gm.Model!.Tick;
        Host.Frames(30);
        Assert.Equal(at, gm.Model.Tick);
        Assert.Equal(JsonManager.Ins.GetString(GameStrings.WatchPlay), gm.txWatchPause!.text);
        // The gamepad as the keys: Start plays on, the right bumper changes the speed.
        Driver.Pad("start");
        Assert.False(gm.watchPaused);
        Driver.Pad("rb");
        Driver.Tap("Game/Canvas/Watch/btWatchSpeed");
        // One step by the gamepad and one by the button bring the speed to 4, so ten frames
        // advance the play by 40 ticks.
        Assert.Equal(4, gm.watchSpeed);
        at = gm.Model.Tick;
        Host.Frames(10);
        Assert.Equal(at + 40, gm.Model.Tick);

        Assert.True(Driver.WaitUntil(() => gm.watchOver, 60, "the replay's end"));
        var result = RunState.Current.watchResult!;
        // The watched run must end with the very result stored in the replay, and the closing text
        // shows its gold with thousands separators.
        Assert.True(result.Reproduces);
        Assert.Equal(replay.Result, result.Played);
        Assert.True(gm.txWatchEnd!.gameObject.activeInHierarchy);
        Assert.Contains(string.Format("{0:#,##0}", replay.Result!.Gold), gm.txWatchEnd.text);
        // Delivers whatever calls the watching may have queued, so that a wrongly sent credit
        // would show in the gold compared next.
        AnswerQueuedCalls();
        Assert.Equal(gold, UserManager.Ins.goodsInfo._Gold);
        Assert.Equal(files, Directory.GetFiles(PlayRecords.FolderPath).Length);

        Driver.Key("backspace");
        Host.Frames(3);
        // Three frames in, the load scene is still active, so the board to return to can be seen
        // waiting in RunState before the lobby takes it.
        Assert.Equal(LoadManager.SceneName, SceneManager.GetActiveScene().name);
        Assert.Equal(((int)ERankTable.Month, (int)ERankType.StatScoreMonth), RunState.Current.reopenRanksAt);
    }

    [Fact]
    public void Stars_won_after_the_last_backup_are_counted_again_when_the_damaged_save_is_restored()
    {
        SignInAndLoad();
        // This start backs the save up; the wins after it are only in the live database.
        Restart();
        SignInAndLoad();
        // Both wins come after the backup made at the restart, so the backup knows neither of
        // them.
        for (int stage = 1; stage <= 2; stage++)
        {
            Play(null, stage);
            Assert.True(new PlayBot(Driver, 0.25f).Play(200));
            AnswerQueuedCalls();
        }
        var stars = (int)StoredPlayerRow("RankData")["stageStarCount"]!.GetValue<long>();
        Assert.True(stars >= 2, $"{stars} stars on the board");
        Assert.Equal(0, RankReplays.Current.PendingWins);

        // The client and the server are stopped before the database file is touched, as a running
        // server could hold it open or write over the damage.
        Backend.ShutDown();
        Server.Dispose();
        var database = Path.Combine(DataFolder, "backend.db");
        var bytes = File.ReadAllBytes(database);
        Array.Fill(bytes, (byte)0xA5, 0, 100);
        File.WriteAllBytes(database, bytes);
        Restart();
        // The damage has to stop the server from starting; otherwise the test would go on with the
        // live database and prove nothing about the backup.
        Assert.Throws<BackendUnavailableException>(() => Server.Start());
        ((IBackendRecovery)Server).RestoreBackup(((IBackendRecovery)Server).UsableBackup!.Value.Name);

        SignInAndLoad();
        AnswerQueuedCalls();
        // The restored save predates both wins, so an equal count means they were counted again
        // after signing in. The local count must agree, and no win may be left pending.
        Assert.Equal(stars, (int)StoredPlayerRow("RankData")["stageStarCount"]!.GetValue<long>());
        Assert.Equal(stars, UserManager.Ins.rankData.stageStarCount);
        Assert.Equal(0, RankReplays.Current.PendingWins);
    }
}
