using System.Globalization;
using System.Text.RegularExpressions;
using BurgerCounter.Service.Protocol;
using BurgerCounter.Service.Storage;
using Microsoft.Data.Sqlite;

namespace BurgerCounter.Service.Sqlite;

/// <summary>
/// Care of the SQLite file before the service uses it: a quick check of its pages when it is opened (a damaged
/// file is moved aside under a timestamped name, never written to), and rolling backups taken with SQLite's
/// online backup at most once a day and before a new app version or schema first touches the file.
/// Backups live in "backups" beside the database as "backend-20261224T101500Z-v1.0.0-s3.db".
/// </summary>
internal static partial class DatabaseCare
{
    public const string BackupFolderName = "backups";

    /// <summary>A backup on disk: when it was taken, by which app version, at which schema step.</summary>
    public sealed record Backup(string Path, DateTime Taken, string AppVersion, int Schema);

    /// <summary>Checks an existing file; a damaged one is moved aside and reported with the name it now has.</summary>
    /// <exception cref="BackendUnavailableException">The file is damaged (problem DatabaseDamaged, message: where it was set aside).</exception>
    public static void CheckOrSetAside(string path, DateTime now, Action<string> error)
    {
        if (Directory.Exists(path))
        {
            // A folder where the file belongs is damage too: moved aside, it leaves the place for a backup or a new file.
            var folder = SetAside(path, now);
            error($"database {System.IO.Path.GetFileName(path)} is a folder, not a file; it was set aside as {folder}");
            throw new BackendUnavailableException(folder, problem: BackendProblem.DatabaseDamaged);
        }
        if (!DatabaseFiles.HasContent(path)) return;
        var damage = Damage(path);
        if (damage is null) return;
        var aside = SetAside(path, now);
        error($"database {System.IO.Path.GetFileName(path)} is damaged ({damage}); it was set aside as {aside}");
        throw new BackendUnavailableException(aside, problem: BackendProblem.DatabaseDamaged);
    }

    /// <summary>What is wrong with the file, or null when its quick check passes.</summary>
    public static string? Damage(string path)
    {
        try
        {
            using var c = Open(path, SqliteOpenMode.ReadWrite);
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA quick_check";
            using var r = cmd.ExecuteReader();
            var problems = new List<string>();
            while (r.Read()) problems.Add(r.GetString(0));
            return problems is ["ok"] ? null : string.Join("; ", problems.Take(3));
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 11 or 26)
        {
            // SQLITE_CORRUPT and SQLITE_NOTADB: a cut or garbled file, or not a database at all.
            return e.Message;
        }
    }

    /// <summary>What is wrong with a backup, or null when it opens and its quick check passes; read without writing
    /// anything beside it.</summary>
    public static string? BackupDamage(string path)
    {
        try
        {
            if (!File.Exists(path)) return "it is missing";
            // Immutable: no journal or shared-memory file is made beside the backup, and nothing in it changes.
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = new Uri(System.IO.Path.GetFullPath(path)).AbsoluteUri + "?immutable=1",
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA quick_check";
            using var r = cmd.ExecuteReader();
            var problems = new List<string>();
            while (r.Read()) problems.Add(r.GetString(0));
            if (problems is not ["ok"]) return string.Join("; ", problems.Take(3));
            return HasAccounts(c) ? null : "it holds no service data";
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private static bool HasAccounts(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE name = 'accounts'";
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    /// <summary>The newest backup that opens and passes its check, leaving out the ones named in <paramref name="skip"/>.</summary>
    public static Backup? Usable(string databasePath, IReadOnlyCollection<string>? skip = null) =>
        List(databasePath).FirstOrDefault(b => skip?.Contains(System.IO.Path.GetFileName(b.Path)) != true && BackupDamage(b.Path) is null);

    /// <summary>Takes a backup when one is due: none yet, the newest older than the interval (or from a clock
    /// that has since gone back), or taken by another app version or at an older schema step.</summary>
    public static Backup? BackUpIfDue(ServiceOptions options, DateTime now, int latestSchema, Action<string> info)
    {
        var path = options.DatabasePath!;
        if (options.BackupGenerations <= 0 || !DatabaseFiles.HasContent(path)) return null;
        var version = VersionText().Replace(options.AppVersion, "_");
        var schema = SchemaVersion(path);
        var newest = List(path).FirstOrDefault();
        bool due = newest is null
                   || now - newest.Taken >= options.BackupInterval
                   || newest.Taken > now + TimeSpan.FromDays(1)
                   || newest.AppVersion != version
                   || schema < latestSchema;
        if (!due) return null;
        var backup = Take(path, now, version, schema);
        info($"database backed up as {System.IO.Path.GetFileName(backup.Path)}");
        Prune(path, options.BackupGenerations);
        return backup;
    }

    /// <summary>The backups of a database, newest first.</summary>
    public static List<Backup> List(string databasePath)
    {
        var folder = FolderOf(databasePath);
        if (!Directory.Exists(folder)) return [];
        var found = new List<Backup>();
        foreach (var file in Directory.GetFiles(folder, "backend-*.db"))
        {
            var m = BackupName().Match(System.IO.Path.GetFileName(file));
            if (!m.Success) continue;
            var taken = DateTime.ParseExact(m.Groups["t"].Value, "yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
            found.Add(new Backup(file, taken, m.Groups["v"].Value, int.Parse(m.Groups["s"].Value, CultureInfo.InvariantCulture)));
        }
        return [.. found.OrderByDescending(b => b.Taken).ThenByDescending(b => b.Path, StringComparer.Ordinal)];
    }

    /// <summary>Puts a backup (the newest sound one, or exactly the one named) in place of the database, whose files
    /// must not be open. Whatever is still in the database's place (a file, an empty one, a folder) is first set
    /// aside, so nothing is overwritten.</summary>
    public static Backup Restore(string databasePath, DateTime now, string? name = null)
    {
        var candidates = List(databasePath).Where(b => name is null || System.IO.Path.GetFileName(b.Path) == name).ToList();
        if (name is not null && candidates.Count == 0) throw ServiceFault.NotFound("NoSuchBackup", $"There is no backup named {name}.");
        var backup = candidates.FirstOrDefault(b => BackupDamage(b.Path) is null)
                     ?? throw ServiceFault.NotFound("NoBackup", name is null ? "There is no sound backup to restore." : $"The backup {name} cannot be opened: {BackupDamage(candidates[0].Path)}.");
        if (File.Exists(databasePath) || Directory.Exists(databasePath) || DatabaseFiles.HasContent(databasePath)) SetAside(databasePath, now, "replaced");
        foreach (var suffix in new[] { "-wal", "-shm" }) File.Delete(databasePath + suffix);
        var temp = databasePath + ".restoring";
        File.Copy(backup.Path, temp, overwrite: true);
        File.Move(temp, databasePath, overwrite: false);
        return backup;
    }

    private static Backup Take(string path, DateTime now, string version, int schema)
    {
        var folder = FolderOf(path);
        Directory.CreateDirectory(folder);
        foreach (var stale in Directory.GetFiles(folder, "*.partial")) File.Delete(stale);
        var name = $"backend-{now.ToUniversalTime():yyyyMMdd'T'HHmmss'Z'}-v{version}-s{schema}.db";
        var target = System.IO.Path.Combine(folder, name);
        var partial = target + ".partial";
        using (var source = Open(path, SqliteOpenMode.ReadOnly))
        using (var copy = Open(partial, SqliteOpenMode.ReadWriteCreate))
        {
            source.BackupDatabase(copy);
            // One self-contained file: a rollback journal, not the live file's write-ahead log beside it.
            using var cmd = copy.CreateCommand();
            cmd.CommandText = "PRAGMA journal_mode = DELETE";
            cmd.ExecuteNonQuery();
        }
        // A backup is either whole under its name or absent: a kill while copying leaves only a ".partial".
        File.Move(partial, target, overwrite: true);
        return new Backup(target, DateTime.SpecifyKind(now, DateTimeKind.Utc), version, schema);
    }

    private static void Prune(string path, int keep)
    {
        foreach (var old in List(path).Skip(keep)) File.Delete(old.Path);
    }

    private static string SetAside(string path, DateTime now, string why = "damaged")
    {
        var aside = $"{path}.{why}-{now.ToUniversalTime():yyyyMMdd'T'HHmmss'Z'}";
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.{why}-{now.ToUniversalTime():yyyyMMdd'T'HHmmss'Z'}-{n}";
        if (Directory.Exists(path)) Directory.Move(path, aside);
        else if (File.Exists(path)) File.Move(path, aside);
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        return aside;
    }

    private static int SchemaVersion(string path)
    {
        using var c = Open(path, SqliteOpenMode.ReadOnly);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT CASE WHEN EXISTS(SELECT 1 FROM sqlite_master WHERE name = 'schema_migrations') THEN (SELECT COALESCE(MAX(version), 0) FROM schema_migrations) ELSE 0 END";
        return Convert.ToInt32(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private static string FolderOf(string databasePath) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(databasePath))!, BackupFolderName);

    private static SqliteConnection Open(string path, SqliteOpenMode mode)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    [GeneratedRegex("[^0-9A-Za-z.+]")]
    private static partial Regex VersionText();

    [GeneratedRegex(@"^backend-(?<t>[0-9]{8}T[0-9]{6}Z)-v(?<v>[0-9A-Za-z.\-+]*)-s(?<s>[0-9]+)\.db$")]
    private static partial Regex BackupName();
}
