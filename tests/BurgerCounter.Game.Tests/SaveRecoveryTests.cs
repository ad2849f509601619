/*
 * Starts the game's login several times over one data folder and, between starts, swaps, removes
 * or damages the save database or the sign-in file. Each test signs a guest in, stops the service,
 * changes a file, starts the login again and answers the dialog that appears. The guest id store
 * shows which id is current and which ones went to the history. An unchanged account date and
 * nickname prove that the same account came back.
 */
using BurgerCounter.Engine;
using BurgerCounter.Service;

namespace BurgerCounter.Game.Tests;

/// <summary>A player's account when its save database or its sign-in file goes missing, is replaced or damaged.</summary>
public class SaveRecoveryTests : LoginTest
{
    private readonly SecureGuestIdStore guests = new();

    private string Database => Path.Combine(DataFolder, "backend.db");

    /// <summary>Stops the game's client and the service, as quitting would, so that files can be swapped.</summary>
    private void StopService()
    {
        // The client goes first, while the service it talks to is still there.
        Backend.ShutDown();
        Server.Dispose();
    }

    /// <summary>
    /// The database's "-wal" and "-shm" companions move with it, since recent writes may exist only
    /// in the "-wal" file. Companions that don't exist are skipped.
    /// </summary>
    private void MoveDatabase(string from, string to)
    {
        foreach (var suffix in new[] { "", "-wal", "-shm" })
            if (File.Exists(from + suffix)) File.Move(from + suffix, to + suffix, overwrite: true);
    }

    /// <summary>
    /// Compares only the text before the first placeholder or line break, because the rest is
    /// filled in when the dialog is shown.
    /// </summary>
    private PopupBoxYesNo Dialog(int text)
    {
        var dialog = WaitForPopup<PopupBoxYesNo>();
        Assert.StartsWith(JsonManager.Ins.GetString(text).Split('{')[0].Split('\n')[0], dialog.desc!.text);
        return dialog;
    }

    private void Tap(PopupBoxBase popup, string button) => Driver.Tap(UiDriver.PathOf(popup.gameObject) + "/Panel/" + button);

    [Fact]
    public void A_guest_id_the_service_does_not_know_is_kept_and_signs_in_again_once_its_save_is_back()
    {
        StartLogin();
        SignInAsGuestWithNickname("FirstChef");
        var first = guests.Load()!;
        var firstAccount = User.userIndate;

        // The save is replaced by another service's (a reinstall, a copied folder).
        StopService();
        MoveDatabase(Database, Database + ".kept");
        // Opening and closing the service at this path leaves a fresh database that has never seen
        // the guest id.
        using (BackendService.Open(new ServiceOptions { DatabasePath = Database, DataFolder = Host.Context.Resources.DataRoot }))
        {
        }
        StartLogin();
        var dialog = Dialog(GameStrings.GuestNotFound);
        Assert.Equal(first, guests.Load());
        // Yes tries again. The save is still the wrong one, so the same question returns and the
        // id is still kept.
        Tap(dialog, "btYes");
        dialog = Dialog(GameStrings.GuestNotFound);
        Assert.Equal(first, guests.Load());

        // A new account for now: the old id moves to the history.
        Tap(dialog, "btNo");
        WaitForPopup<PopupBoxNickNameChange>();
        var second = guests.Load()!;
        Assert.NotEqual(first, second);
        Assert.Equal([first], guests.History);

        // The old save comes back: the device's earlier id finds it.
        StopService();
        MoveDatabase(Database + ".kept", Database);
        log.Clear();
        // The current id is unknown to the restored save, so the login has to fall back on the one
        // in the history. The two then change places.
        StartLogin();
        WaitForMain();
        Assert.Equal(firstAccount, User.userIndate);
        Assert.Equal("FirstChef", User.userNickName);
        Assert.Equal(first, guests.Load());
        Assert.Equal([second], guests.History);
    }

    [Fact]
    public void A_missing_save_of_a_device_with_an_account_is_reported_not_made_anew_until_the_player_starts_over()
    {
        StartLogin();
        SignInAsGuestWithNickname("LostChef");
        var id = guests.Load()!;
        StopService();
        MoveDatabase(Database, Database + ".elsewhere");

        StartLogin();
        var dialog = Dialog(GameStrings.DatabaseMissing);
        Assert.Contains(Database, dialog.desc!.text);
        // The missing file must not be created while the question is open, or the next start would
        // find an empty save and report nothing.
        Assert.False(File.Exists(Database));
        Tap(dialog, "btYes");
        dialog = Dialog(GameStrings.DatabaseMissing);
        Assert.False(File.Exists(Database));

        // No starts over: only now is a new database made, and the old id goes to the history so
        // that it is not lost.
        Tap(dialog, "btNo");
        // The login scene starts over (its sign-in choice shows only once it has started).
        Host.Frames(3);
        WaitFor(Group + "/btAuthGuest");
        Assert.True(File.Exists(Database));
        Assert.Null(guests.Load());
        Assert.Equal([id], guests.History);
        Assert.Equal(EAuthType.None, Backend.eAuthType);
    }

    [Fact]
    public void A_damaged_save_is_set_aside_and_the_player_restores_its_newest_backup()
    {
        StartLogin();
        SignInAsGuestWithNickname("SafeChef");
        var account = User.userIndate;
        // The next start backs the save up.
        StopService();
        // The backup is made at a start, so one more start and stop is needed before there is
        // anything to restore.
        StartLogin();
        WaitForMain();
        StopService();
        var bytes = File.ReadAllBytes(Database);
        // Keeps the first half of the file, so it is present but cut off, unlike the missing save
        // above.
        File.WriteAllBytes(Database, bytes[..(bytes.Length / 2)]);

        StartLogin();
        var dialog = Dialog(GameStrings.DatabaseDamagedRestore);
        // The damaged file is kept under a new name, and the dialog has to tell the player which.
        var aside = Assert.Single(Directory.GetFiles(DataFolder, "backend.db.damaged-*"));
        Assert.Contains(Path.GetFileName(aside), dialog.desc!.text);
        Assert.Contains("2026-12-22 12:00 UTC", dialog.desc!.text);
        Assert.Equal(JsonManager.Ins.GetString(GameStrings.Restore), dialog.txYesName!.text);
        Tap(dialog, "btYes");
        Host.Frames(3);
        WaitForMain();
        Assert.Equal(account, User.userIndate);
        Assert.Equal("SafeChef", User.userNickName);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_damaged_sign_in_file_is_set_aside_the_player_is_told_and_a_readable_guest_id_signs_in_as_before(bool readable)
    {
        var file = Path.Combine(DataFolder, "credentials.json");
        // Puts the credentials in a real file, which the test can then damage.
        SecureStore.Open(file);
        StartLogin();
        SignInAsGuestWithNickname("CutChef");
        var id = guests.Load()!;
        var account = User.userIndate;
        StopService();
        // Cut short in the middle of a later entry, or garbage.
        File.WriteAllText(file, readable ? $"{{\n  \"guestId\": {{ \"s\": \"{id}\" }},\n  \"zzz\": {{ \"s\": \"cut of" : "\0\0 not json");
        // Opens the store again so that it meets the damaged text. In the readable case the guest
        // id's entry is complete before the cut and can be recovered; the garbage holds none.
        SecureStore.Open(file);

        StartLogin();
        var notice = WaitForPopup<PopupBoxYes>();
        var aside = Assert.Single(Directory.GetFiles(DataFolder, "credentials.json.bad-*"));
        // The notice differs by outcome, recovered or lost, and names the file set aside.
        Assert.Equal(JsonManager.Ins.Format(readable ? GameStrings.CredentialsRecovered : GameStrings.CredentialsLost, Path.GetFileName(aside)), notice.desc!.text);
        Tap(notice, "btYes");
        if (readable)
        {
            WaitForMain();
            Assert.Equal(account, User.userIndate);
            Assert.Equal(id, guests.Load());
            // The recovered entries must have been written back as whole JSON, or the next start
            // would report damage again.
            Assert.NotNull(System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file)));
        }
        else
        {
            // No silent new account: the player chooses how to sign in.
            Host.Frames(3);
            WaitFor(Group + "/btAuthGuest");
            Assert.Null(guests.Load());
        }
    }
}
