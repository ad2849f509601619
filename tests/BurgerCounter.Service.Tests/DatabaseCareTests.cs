/*
 * Exercises how the service opens, backs up and restores its database, working on real files in
 * the fixture's folder. Each test first closes the fixture's own service, so that the file can be
 * damaged, moved or reopened, and then calls BackendService with options from With, which point at
 * the same path, log and clock. Opening is also what takes a backup, so a test makes backups by
 * opening and disposing. Time moves only when a test advances the fixture's clock, which is why
 * timestamps in file names can be expected literally.
 */
using static BurgerCounter.Service.Tests.ServiceFixture;

namespace BurgerCounter.Service.Tests;

/// <summary>The database file checked when it is opened, set aside when damaged, and backed up in rolling generations.</summary>
public sealed class DatabaseCareTests : IDisposable
{
    private readonly ServiceFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Read from the migrations because backup names end in it: the expected names stay right when
    /// a migration is added.
    /// </summary>
    private static readonly int S = Storage.Migrations.Latest;

    private string Db => _f.Options.DatabasePath!;

    /// <summary>
    /// Builds new options over the same database on each call. A changed appVersion makes a backup
    /// due, and create: false turns a missing file into an error where a new database would
    /// otherwise be made.
    /// </summary>
    private ServiceOptions With(string appVersion = "1.0.0", bool create = true) => new()
    {
        DatabasePath = _f.Options.DatabasePath, DataFolder = _f.DataFolder, OperatorKey = OperatorKey, Clock = _f.Options.Clock,
        Log = _f.Options.Log, AppVersion = appVersion, CreateDatabase = create,
    };

    private void Close() => _f.Service.Dispose();

    /// <summary>
    /// Overwrites the file in place, so the service must be closed first. Any value other than
    /// "half" and "garbled", such as "text" or "note", replaces the content with plain text.
    /// </summary>
    private static void Damage(string path, string how)
    {
        var bytes = File.ReadAllBytes(path);
        switch (how)
        {
            case "half":
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case "garbled":
                // Every page after the first two: the schema still reads, the tables do not.
                for (int i = 4096 * 2; i < bytes.Length; i++) bytes[i] = (byte)(i * 7);
                File.WriteAllBytes(path, bytes);
                break;
            default:
                File.WriteAllText(path, "this is a note, not a database\n");
                break;
        }
    }

    [SqliteTheory]
    [InlineData("half")]
    [InlineData("garbled")]
    [InlineData("text")]
    public void A_damaged_file_is_found_at_open_and_set_aside_under_a_timestamped_name(string how)
    {
        // Garbling starts at byte 8192, so the file needs enough rows to reach past that point.
        for (int i = 0; i < 40; i++) _f.NewGuest("Chef" + i);
        Close();
        Damage(Db, how);
        // Taken after the damage: the file set aside must hold these very bytes, which shows it
        // was moved and not repaired or rewritten.
        var before = File.ReadAllBytes(Db);

        var e = Assert.Throws<BackendUnavailableException>(() => BackendService.Open(With()));
        Assert.Equal(BackendProblem.DatabaseDamaged, e.Problem);
        // The exception's message is the path of the file set aside, and the next lines use it as
        // one.
        Assert.Equal(Db + ".damaged-20261215T120000Z", e.Message);
        Assert.Equal(before, File.ReadAllBytes(e.Message));
        Assert.False(File.Exists(Db));
        Assert.Contains(_f.Logs, l => l.Level == "error" && l.Message.Contains("is damaged"));
        // Nothing is made in its place while the device holds an account.
        Assert.Equal(BackendProblem.DatabaseMissing, Assert.Throws<BackendUnavailableException>(() => BackendService.Open(With(create: false))).Problem);
    }

    [SqliteFact]
    public void Backups_are_taken_at_most_daily_and_for_a_new_version_and_a_few_generations_are_kept()
    {
        Close();
        string[] Names() => [.. BackendService.ListBackups(With()).Select(b => b.Name)];
        // Disposed at once, since only the side effects of opening matter here and the next open
        // needs the file free.
        void Reopen(string version = "1.0.0") => BackendService.Open(With(version)).Dispose();

        Reopen();
        Assert.Equal([$"backend-20261215T120000Z-v1.0.0-s{S}.db"], Names());
        _f.Clock.Advance(TimeSpan.FromHours(23));
        Reopen();
        Assert.Single(Names());
        // Now exactly 24 hours since the first backup, which is already enough for a second.
        _f.Clock.Advance(TimeSpan.FromHours(1));
        Reopen();
        Assert.Equal(2, Names().Length);
        // Five minutes is far too soon for a daily backup, so the third one can only come from the
        // new version.
        _f.Clock.Advance(TimeSpan.FromMinutes(5));
        Reopen("1.1.0");
        Assert.Equal($"backend-20261216T120500Z-v1.1.0-s{S}.db", Names()[0]);
        // This open takes a fourth backup, yet three remain: the one from 15 December is dropped
        // and the list runs newest first.
        _f.Clock.Advance(TimeSpan.FromDays(2));
        Reopen("1.1.0");
        Assert.Equal(3, Names().Length);
        Assert.Equal([$"backend-20261218T120500Z-v1.1.0-s{S}.db", $"backend-20261216T120500Z-v1.1.0-s{S}.db", $"backend-20261216T120000Z-v1.0.0-s{S}.db"], Names());
        Assert.Empty(Directory.GetFiles(Path.Combine(_f.Folder, "backups"), "*.partial"));
    }

    [SqliteFact]
    public void A_damaged_database_is_restored_on_request_from_its_newest_sound_backup()
    {
        var kept = _f.NewGuest("Keeper");
        Close();
        BackendService.Open(With()).Dispose();
        Damage(Db, "half");
        Assert.Throws<BackendUnavailableException>(() => BackendService.Open(With()));

        // With no name given, the newest sound backup is chosen. The clock has not moved since it
        // was taken, so its time equals the present.
        var (name, taken) = BackendService.RestoreBackup(With());
        Assert.Equal($"backend-20261215T120000Z-v1.0.0-s{S}.db", name);
        Assert.Equal(_f.Clock.Now, taken);
        using var service = BackendService.Open(With());
        Assert.Equal(kept.InDate, Ok(service.GuestSignIn(kept.GuestId)).Body!["inDate"]!.GetValue<string>());

        // A restore over a sound database keeps that one too.
        service.Dispose();
        // The service is disposed before this so the file can be replaced. Only this restore
        // leaves a "replaced" file, because at the first one the damaged database had already been
        // moved away.
        BackendService.RestoreBackup(With());
        Assert.Single(Directory.GetFiles(_f.Folder, "backend.db.replaced-*"));
        Assert.Throws<BackendUnavailableException>(() => BackendService.RestoreBackup(With(), "backend-19990101T000000Z-v1-s1.db"));
    }

    [SqliteFact]
    public void A_backup_that_cannot_be_written_is_reported_and_the_sound_database_opens_anyway()
    {
        var kept = _f.NewGuest("NoBackups");
        Close();
        var backups = Path.Combine(_f.Folder, "backups");
        if (Directory.Exists(backups)) Directory.Delete(backups, true);
        // A plain file under the folder's name makes the backup fail, and version 1.0.1 makes one
        // due whatever the age of the last.
        File.WriteAllText(backups, "a file where the folder goes");
        using var service = BackendService.Open(With("1.0.1"));
        Assert.NotNull(service.BackupProblem);
        Assert.Contains(_f.Logs, l => l.Level == "error" && l.Message.StartsWith("database backup failed", StringComparison.Ordinal));
        Assert.Equal(kept.InDate, Ok(service.GuestSignIn(kept.GuestId)).Body!["inDate"]!.GetValue<string>());
        Assert.Null(BackendService.UsableBackup(With()));
    }

    [SqliteFact]
    public void A_backup_is_one_file_a_named_one_is_restored_exactly_and_a_folder_in_the_databases_place_is_set_aside()
    {
        var kept = _f.NewGuest("Exactly");
        Close();
        BackendService.Open(With()).Dispose();
        // Two days apart, so that the second open is due a backup and the two have different names
        // and times.
        _f.Clock.Advance(TimeSpan.FromDays(2));
        BackendService.Open(With()).Dispose();
        var list = BackendService.ListBackups(With());
        Assert.Equal(2, list.Count);
        // Checking a backup writes nothing beside it, and it carries no write-ahead log of its own.
        Assert.Equal(list[0], BackendService.UsableBackup(With()));
        // The second argument names backups to pass over, so skipping the newest yields the older
        // one.
        Assert.Equal(list[1], BackendService.UsableBackup(With(), [list[0].Name]));
        Assert.Equal(2, Directory.GetFiles(Path.Combine(_f.Folder, "backups")).Length);

        // The path must be free before a folder can take it. File.Delete does nothing when a side
        // file is absent.
        foreach (var side in new[] { "", "-wal", "-shm" }) File.Delete(Db + side);
        Directory.CreateDirectory(Db);
        var e = Assert.Throws<BackendUnavailableException>(() => BackendService.Open(With(create: false)));
        Assert.Equal(BackendProblem.DatabaseDamaged, e.Problem);
        Assert.True(Directory.Exists(e.Message));
        // Asks for the older backup although a newer sound one exists, so a restore that ignored
        // the name would return the wrong time.
        Assert.Equal(list[1].Taken, BackendService.RestoreBackup(With(), list[1].Name).Taken);
        using var service = BackendService.Open(With(create: false));
        Assert.Equal(kept.InDate, Ok(service.GuestSignIn(kept.GuestId)).Body!["inDate"]!.GetValue<string>());
        service.Dispose();

        // A named backup that does not open is refused, not swapped for another.
        Damage(Path.Combine(_f.Folder, "backups", list[0].Name), "note");
        // With the older backup passed over, only the damaged one is left, and the answer is null.
        Assert.Null(BackendService.UsableBackup(With(), [list[1].Name]));
        Assert.Throws<BackendUnavailableException>(() => BackendService.RestoreBackup(With(), list[0].Name));
    }
}
