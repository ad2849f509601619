/*
 * Checks that earnings survive when the save database cannot take them or loses them. Each test
 * compares the stored rows with what was earned, first while the database lags behind and again
 * after the journal has been replayed, either by the retry timer or by the next sign-in. Backend
 * calls are queued, so AnswerQueuedCalls has to run before a stored row is read.
 */
using BurgerCounter.Engine;

namespace BurgerCounter.Game.Tests;

/// <summary>A save that cannot be stored (a full disk) and a save database that went back to a backup: the device's
/// records are kept in the save journal and written again.</summary>
public class SaveJournalTests : GameplayTest
{
    public SaveJournalTests() : base(withBackend: true) { }

    private static long StoredGold() => (long)StoredPlayerRow("GoodsInfo")["Gold"]!;

    /// <summary>
    /// Adds to the gold already held, so 500 and then 700 make 1200. SaveItemClass alone stores
    /// nothing here: SaveData sends the change and the queued call must then be answered.
    /// </summary>
    private void Earn(int gold)
    {
        BackendManager.Ins.SaveItemClass("GD", gold);
        BackendManager.Ins.SaveData();
        AnswerQueuedCalls();
    }

    [Theory]
    [InlineData("space returns")]
    [InlineData("the game quits and starts again")]
    public void A_full_disk_keeps_the_play_tells_the_player_and_saves_once_there_is_room(string then)
    {
        SignInAndLoad();
        Earn(500);
        Assert.Equal(500, StoredGold());

        DiskFull = true;
        Earn(700);
        var notice = PopupBox.Ins.Top<PopupBoxYes>()!;
        Host.Frames(1);
        Assert.Equal(JsonManager.Ins.GetString(GameStrings.DiskFullKept), notice.desc!.text);
        Assert.True(BackendManager.Ins.DiskFull);
        // Quitting while the disk is still full must not lose the 700. The row still reads 500
        // afterwards, so the later 1200 can only come from the kept records.
        Application.RunQuitHooks();
        DiskFull = false;
        Assert.Equal(500, StoredGold());

        if (then == "space returns")
        {
            // One second past the retry interval, so the retry is due without any action of the
            // player.
            Host.Wait(BackendManager.DiskFullRetry.TotalSeconds + 1);
            AnswerQueuedCalls();
            Assert.Equal(1200, StoredGold());
            Assert.False(BackendManager.Ins.DiskFull);
            Assert.Contains(GameObject.FindObjectsOfType<PopupBoxNotifiObjects>(), t => t.Notice_Text?.text == JsonManager.Ins.GetString(GameStrings.DiskSpaceBack));
            return;
        }
        Restart();
        SignInAndLoad();
        AnswerQueuedCalls();
        // Both sides are checked: the loaded game must show the journal's gold, and the database
        // must have received it.
        Assert.Equal(1200, UserManager.Ins.goodsInfo.Gold);
        Assert.Equal(1200, StoredGold());
    }

    [Fact]
    public void A_save_database_that_went_back_to_a_backup_gets_the_device_s_records_again_and_the_player_is_told()
    {
        SignInAndLoad();
        Restart();
        // This start backs the save up; what follows is only in the live database.
        SignInAndLoad();
        Earn(900);
        BackendManager.Ins.SaveItemClass("CI_2", 3);
        BackendManager.Ins.SaveData();
        AnswerQueuedCalls();
        BackendManager.Ins.ShutDown();
        Server.Dispose();
        // The backup is taken by name from the recovery interface, and the time returned for it
        // may not lie after the device's clock. The service was disposed first, so the database
        // file is free to be replaced.
        Assert.True(((BurgerCounter.Client.IBackendRecovery)Server).RestoreBackup(((BurgerCounter.Client.IBackendRecovery)Server).UsableBackup!.Value.Name) <= Device);

        Restart();
        SignInAndLoad();
        AnswerQueuedCalls();
        Assert.Equal(900, StoredGold());
        // The item saved under CI_2 is stored under the key D2 of itemCounts.
        Assert.Equal(3L, (long)StoredPlayerRow("ItemInfo")["itemCounts"]!.AsObject()["D2"]!);
        Assert.Contains(JsonManager.Ins.GetString(GameStrings.RecordsRewritten), PendingNotices());
    }

    private static IEnumerable<string> PendingNotices()
    {
        // Notices wait in a queue, so they have to be shown before their popups can be found.
        PlayerNotices.Ins.ShowPending();
        return GameObject.FindObjectsOfType<PopupBoxYes>().Select(p => p.shownParam is PopupBoxYesParam y ? y.Desc : "");
    }
}
