/*
 * Runs the login again and again over one data folder whose files are swapped or damaged between
 * starts, and checks which dialog or notice appears and which account signs in. A typical test
 * makes a guest account, stops the service, harms a file, starts the login and answers the dialog
 * with btYes (retry or restore) or btNo (start over). User.userIndate tells whether the same
 * account came back, while the guest store shows the current id and the earlier ones. Files may be
 * touched only after StopService, and the Device clock sets the dates that backups carry.
 */
using BurgerCounter.Engine;
using BurgerCounter.Service;

namespace BurgerCounter.Game.Tests;

/// <summary>A player's account when its save database or its sign-in file goes missing, is replaced or damaged.</summary>
public class SaveRecoveryTests : LoginTest
{
    /// <summary>
    /// Reads the id that the login stored, so the tests see the current guest id and its History
    /// without going through the screens.
    /// </summary>
    private readonly SecureGuestIdStore guests = new();

    private string Database => Path.Combine(DataFolder, "backend.db");

    /// <summary>Stops the game's client and the service, as quitting would, so that files can be swapped.</summary>
    private void StopService()
    {
        // The client goes first, while the service it talks to still exists.
        Backend.ShutDown();
        Server.Dispose();
    }

    private void MoveDatabase(string from, string to)
    {
        // SQLite can hold committed changes in the -wal file, so the side files travel with the
        // database; moved alone, it could lose its latest rows or meet another database's log.
        // Side files that do not exist are skipped.
        foreach (var suffix in new[] { "", "-wal", "-shm" })
            if (File.Exists(from + suffix)) File.Move(from + suffix, to + suffix, overwrite: true);
    }

    private PopupBoxYesNo Dialog(int text)
    {
        var dialog = WaitForPopup<PopupBoxYesNo>();
        // Only the text before the first placeholder or line break is compared, because the dialog
        // shows the placeholders filled in. A string such as "Lost {0}" is matched by "Lost ".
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
        // Opening and closing a service on the now empty path leaves a valid database that has
        // never seen this guest id, which is a different case from a missing file.
        using (BackendService.Open(new ServiceOptions { DatabasePath = Database, DataFolder = Host.Context.Resources.DataRoot }))
        {
        }
        StartLogin();
        var dialog = Dialog(GameStrings.GuestNotFound);
        Assert.Equal(first, guests.Load());
        // Yes tries again. The save is still the wrong one, so the same question returns, and the
        // id must not have been dropped on the way.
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
        // The login must not create an empty database here, as that would hide the loss behind a
        // fresh account. The same holds after the retry below.
        Assert.False(File.Exists(Database));
        Tap(dialog, "btYes");
        dialog = Dialog(GameStrings.DatabaseMissing);
        Assert.False(File.Exists(Database));

        Tap(dialog, "btNo");
        // The login scene starts over (its sign-in choice shows only once it has started).
        Host.Frames(3);
        WaitFor(Group + "/btAuthGuest");
        Assert.True(File.Exists(Database));
        // Starting over clears the current id but keeps it in the history, from where a save that
        // returns later could still be matched.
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
        StartLogin();
        WaitForMain();
        StopService();
        var bytes = File.ReadAllBytes(Database);
        // Keeping the first half leaves the file present but incomplete, so it counts as damaged
        // and not as missing.
        File.WriteAllBytes(Database, bytes[..(bytes.Length / 2)]);

        StartLogin();
        var dialog = Dialog(GameStrings.DatabaseDamagedRestore);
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

    private string Backups => Path.Combine(DataFolder, "backups");

    /// <summary>A first start makes the account; each later start (a day apart) backs the save up.</summary>
    private List<string> AccountWithBackups(string nickname, int backups)
    {
        StartLogin();
        SignInAsGuestWithNickname(nickname);
        for (int i = 0; i < backups; i++)
        {
            StopService();
            // The day added gives each backup its own date: with two backups the first is dated
            // one day after the account was made and the second two days after.
            Device = Device.AddDays(1);
            StartLogin();
            WaitForMain();
        }
        StopService();
        // Newest first: the names sort by time, so index 0 is the latest backup. The service is
        // stopped at this point, which lets the callers damage files straight away.
        return [.. Directory.GetFiles(Backups, "backend-*.db").OrderDescending(StringComparer.Ordinal)];
    }

    [Fact]
    public void Only_a_backup_that_opens_is_offered_by_its_date_and_exactly_that_one_is_restored()
    {
        var backups = AccountWithBackups("TwoBackups", 2);
        var account = User.userIndate;
        Assert.Equal(2, backups.Count);
        // The newest backup is damaged too: the older one, which opens, is named and put back.
        Damage(backups[0], "garbage");
        Damage(Database, "garbage");
        StartLogin();
        var dialog = Dialog(GameStrings.DatabaseDamagedRestore);
        // This is the date one day after the first start, so it belongs to the older backup,
        // backups[1]; the newer one is a day later.
        Assert.Contains("2026-12-23 12:00 UTC", dialog.desc!.text);
        Tap(dialog, "btYes");
        Host.Frames(3);
        WaitForMain();
        Assert.Equal(account, User.userIndate);
        Assert.Equal("TwoBackups", User.userNickName);
    }

    [Fact]
    public void With_the_save_and_every_backup_damaged_the_player_is_told_and_a_new_account_keeps_the_old_id()
    {
        var backups = AccountWithBackups("NoGoodCopy", 1);
        var id = guests.Load()!;
        Damage(backups[0], "cut");
        Damage(Database, "garbage");
        StartLogin();
        var dialog = Dialog(GameStrings.DatabaseDamagedBackupsUnusable);
        // The number of backups that were tried. The spaces around it keep the 1 from matching
        // inside a number such as 10 or a date.
        Assert.Contains(" 1 ", dialog.desc!.text);
        // Retry looks again and finds the same: no restore offer comes back.
        Tap(dialog, "btYes");
        dialog = Dialog(GameStrings.DatabaseDamagedBackupsUnusable);
        Tap(dialog, "btNo");
        Host.Frames(3);
        WaitFor(Group + "/btAuthGuest");
        Assert.Null(guests.Load());
        Assert.Equal([id], guests.History);
        // Starting over leaves the damaged backup where it was.
        Assert.True(File.Exists(backups[0]));
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("deleted")]
    [InlineData("directory")]
    public void An_empty_deleted_or_folder_save_offers_its_backup(string damage)
    {
        var backups = AccountWithBackups("GoneChef", 1);
        var account = User.userIndate;
        // Side files left from the earlier run would not belong to the emptied or replaced
        // database, so they go first. Deleting one that does not exist does nothing.
        foreach (var side in new[] { "-wal", "-shm" }) File.Delete(Database + side);
        Damage(Database, damage);
        StartLogin();
        // A folder is damage (set aside); an empty or missing file is a missing save.
        var dialog = Dialog(damage == "directory" ? GameStrings.DatabaseDamagedRestore : GameStrings.DatabaseMissingRestore);
        Assert.Contains("2026-12-23 12:00 UTC", dialog.desc!.text);
        Tap(dialog, "btYes");
        Host.Frames(3);
        WaitForMain();
        Assert.Equal(account, User.userIndate);
        Assert.Single(backups);
    }

    [Fact]
    public void A_restore_that_fails_is_told_and_that_backup_is_not_offered_again()
    {
        var backups = AccountWithBackups("FailChef", 1);
        Damage(Database, "garbage");
        StartLogin();
        var dialog = Dialog(GameStrings.DatabaseDamagedRestore);
        // The backup goes bad between the offer and the tap.
        Damage(backups[0], "garbage");
        Tap(dialog, "btYes");
        var told = WaitForPopup<PopupBoxYes>();
        Assert.StartsWith(JsonManager.Ins.GetString(GameStrings.RestoreFailed).Split('{')[0], told.desc!.text.Split('{')[0]);
        Assert.Contains("2026-12-23 12:00 UTC", told.desc!.text);
        Tap(told, "btYes");
        // Closing the notice leads back to the question about the damaged save. The only backup
        // has now failed, so the text without a restore offer must come up.
        Dialog(GameStrings.DatabaseDamagedBackupsUnusable);
    }

    [Fact]
    public void A_backup_or_log_file_that_cannot_be_written_is_told_and_the_save_opens_as_usual()
    {
        StartLogin();
        SignInAsGuestWithNickname("BestEffort");
        var account = User.userIndate;
        StopService();
        // Where the backups and the log go, plain files stand in the way.
        if (Directory.Exists(Backups)) Directory.Delete(Backups, true);
        // A file at the path where a folder is needed makes every write below it fail. The same is
        // done for the logs.
        File.WriteAllText(Backups, "not a folder");
        var logs = Path.Combine(DataFolder, "logs");
        File.WriteAllText(logs, "not a folder");
        Log.OpenFile(Path.Combine(logs, "burgercounter.log"));
        try
        {
            // A log that cannot be opened does not throw; the problem is remembered so that the
            // lobby can tell it.
            Assert.NotNull(Log.FileProblem);
            Device = Device.AddDays(1);
            StartLogin();
            WaitForMain();
            Assert.Equal(account, User.userIndate);
            Assert.Contains(log, l => l.Contains("database backup failed, the service starts without it", StringComparison.Ordinal));
            // Told in the lobby, one notice after the other.
            var notice = WaitForPopup<PopupBoxYes>();
            Assert.StartsWith(JsonManager.Ins.GetString(GameStrings.LogUnwritable).Split('{')[0], notice.desc!.text);
            Tap(notice, "btYes");
            Host.Frames(2);
            notice = WaitForPopup<PopupBoxYes>();
            Assert.StartsWith(JsonManager.Ins.GetString(GameStrings.BackupFailed).Split('{')[0], notice.desc!.text);
            Assert.Contains(Backups, notice.desc.text);
        }
        finally
        {
            // The log is static and outlives the test, so it is closed even when an assertion
            // fails. Closing also clears FileProblem, as the last check shows.
            Log.CloseFile();
        }
        Assert.Null(Log.FileProblem);
    }

    [Fact]
    public void A_damaged_preferences_file_is_set_aside_and_told_in_the_lobby_and_the_guest_signs_in_as_before()
    {
        var file = Path.Combine(DataFolder, "prefs.json");
        PlayerPrefs.Open(file);
        StartLogin();
        SignInAsGuestWithNickname("PrefsChef");
        var account = User.userIndate;
        StopService();
        // Writes the preferences out, so that there is a file with content to damage. Opening it
        // again below is what finds the damage and sets the file aside.
        PlayerPrefs.Save();
        Damage(file, "garbage");
        PlayerPrefs.Open(file);
        // The sign-in kind went with the file: the choice comes, and Guest is the same account.
        StartLogin(agreed: true);
        WaitFor(Group + "/btAuthGuest");
        Driver.Tap(Group + "/btAuthGuest");
        WaitForMain();
        Assert.Equal(account, User.userIndate);
        var notice = WaitForPopup<PopupBoxYes>();
        var aside = Assert.Single(Directory.GetFiles(DataFolder, "prefs.json.bad-*"));
        Assert.Equal(JsonManager.Ins.Format(GameStrings.PreferencesDamaged, Path.GetFileName(aside)), notice.desc!.text);
        // PlayerPrefs is static, so it is detached from this test's file at the end.
        PlayerPrefs.Open(null);
    }

    /// <summary>Damages a file the way a disk, a user or another program would.</summary>
    internal static void Damage(string file, string how)
    {
        // Read before the switch because cut needs the old content; a missing file counts as empty
        // text. An unknown kind of damage throws, so a misspelt test case cannot pass unnoticed.
        var text = File.Exists(file) ? File.ReadAllText(file) : "";
        switch (how)
        {
            case "deleted": File.Delete(file); break;
            case "empty": File.WriteAllText(file, ""); break;
            // Drops the last five characters. A text of three characters gives Math.Max(0, -2),
            // which is 0, so it becomes empty instead of throwing.
            case "cut": File.WriteAllText(file, text[..Math.Max(0, text.Length - 5)]); break;
            case "garbage": File.WriteAllBytes(file, [0, 0, 0x7b, 0xff, 0x13, 0x22, 0x6e]); break;
            // Valid JSON, but an array where an object with named entries is expected, so it
            // parses and still cannot be used.
            case "wrong type": File.WriteAllText(file, "[\"guestId\", 7]"); break;
            case "directory":
                // A folder cannot be created where a file of that name exists. The inner folder
                // keeps it from being empty.
                File.Delete(file);
                Directory.CreateDirectory(Path.Combine(file, "inside"));
                break;
            default: throw new ArgumentException(how);
        }
    }

    /// <summary>
    /// The second value tells whether the copy beside the sign-in file survives. With it, any
    /// damage can be undone; without it, the outcome depends on what can still be read from the
    /// file itself.
    /// </summary>
    public static TheoryData<string, bool> SignInFileDamage => new()
    {
        { "deleted", true }, { "empty", true }, { "cut", true }, { "garbage", true }, { "wrong type", true }, { "directory", true },
        { "deleted", false }, { "cut", false }, { "garbage", false }, { "cut after the id", false },
    };

    [Theory]
    [MemberData(nameof(SignInFileDamage))]
    public void A_lost_or_damaged_sign_in_file_comes_back_from_its_copy_and_the_player_is_told(string damage, bool copyKept)
    {
        var file = Path.Combine(DataFolder, "credentials.json");
        SecureStore.Open(file);
        StartLogin();
        SignInAsGuestWithNickname("CopyChef");
        var id = guests.Load()!;
        var account = User.userIndate;
        StopService();
        var copy = SecureStore.CopyOf(file);
        Assert.Equal(File.ReadAllText(file), File.ReadAllText(copy));
        if (!copyKept) File.Delete(copy);
        // One whole entry with the id, followed by an entry broken off in the middle: the file as
        // a whole does not parse, yet the id can be read back.
        if (damage == "cut after the id") File.WriteAllText(file, $"{{\n  \"guestId\": {{ \"s\": \"{id}\" }},\n  \"zzz\": {{ \"s\": \"cut of");
        else Damage(file, damage);
        SecureStore.Open(file);

        StartLogin();
        var notice = WaitForPopup<PopupBoxYes>();
        // Looks for folders as well as files, since the directory case leaves a folder to set
        // aside. A deleted file leaves nothing, so aside is null only there.
        var aside = Directory.GetFileSystemEntries(DataFolder, "credentials.json.bad-*").SingleOrDefault();
        Assert.Equal(damage == "deleted", aside == null);
        bool signsIn = copyKept || damage == "cut after the id";
        // The deleted cases come first, because the arm for a kept copy would match them too. For
        // example, cut without a copy reaches the last arm, where signsIn is false, and expects
        // CredentialsLost; cut after the id takes the same arm and expects CredentialsRecovered.
        var expected = (damage, copyKept) switch
        {
            ("deleted", true) => GameStrings.CredentialsMissingRecovered,
            ("deleted", false) => GameStrings.CredentialsMissingLost,
            (_, true) => GameStrings.CredentialsRecoveredFromCopy,
            // Without the copy only the whole entries of the damaged file are read back.
            _ => signsIn ? GameStrings.CredentialsRecovered : GameStrings.CredentialsLost,
        };
        Assert.Equal(JsonManager.Ins.Format(expected, aside == null ? "" : Path.GetFileName(aside)), notice.desc!.text);
        Tap(notice, "btYes");
        if (signsIn)
        {
            WaitForMain();
            Assert.Equal(account, User.userIndate);
            Assert.Equal(id, guests.Load());
            // Recovery must also mend the disk: the sign-in file parses as a whole again and its
            // copy matches it, so a later loss could be undone in the same way.
            Assert.NotNull(System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file)));
            Assert.Equal(File.ReadAllText(file), File.ReadAllText(copy));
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
