using BurgerCounter.Service.Storage;
using Microsoft.Data.Sqlite;

namespace BurgerCounter.Service.Sqlite;

/// <summary>The embedded storage: one SQLite file, checked and backed up before it opens, with its backups beside it
/// (<see cref="DatabaseCare"/>). It has no store shared with other processes.</summary>
internal sealed class SqliteStorage : StorageAdapter
{
    public override Database OpenDatabase(ServiceOptions options)
    {
        if (string.IsNullOrEmpty(options.DatabasePath)) throw new ArgumentException("The options name no database: set DatabasePath or PostgresConnectionString.", nameof(options));
        return new SqliteDatabase(options.DatabasePath, options.BusyTimeout) { WriteFault = options.WriteFault };
    }

    /// <summary>The file is checked (and set aside when damaged) and backed up before it opens.</summary>
    public override string? BeforeOpen(ServiceOptions options)
    {
        ArgumentException.ThrowIfNullOrEmpty(options.DatabasePath);
        var now = DateTime.SpecifyKind(options.Clock(), DateTimeKind.Utc);
        DatabaseCare.CheckOrSetAside(options.DatabasePath, now, m => options.Log?.Invoke("error", m));
        if (!options.CreateDatabase && !DatabaseFiles.HasContent(options.DatabasePath))
            throw new BackendUnavailableException(Path.GetFullPath(options.DatabasePath), problem: BackendProblem.DatabaseMissing);
        // A backup is a safety net, never a reason to keep a sound database shut: a failed one is reported and the
        // next start tries again (none newer is there).
        try
        {
            DatabaseCare.BackUpIfDue(options, now, Migrations.Latest, m => options.Log?.Invoke("info", m));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            options.Log?.Invoke("error", "database backup failed, the service starts without it: " + e.Message);
            return e.Message;
        }
    }

    public override ISharedStore? OpenShared(ServiceOptions options, ServiceContext ctx) => string.IsNullOrEmpty(options.RedisConfiguration)
        ? null
        : throw new ArgumentException("Redis is for the server: set PostgresConnectionString as well.", nameof(options));

    public override (string Name, DateTime Taken)? UsableBackup(ServiceOptions options, IReadOnlyCollection<string>? skip) =>
        string.IsNullOrEmpty(options.DatabasePath) || DatabaseCare.Usable(options.DatabasePath, skip) is not { } b ? null : (Path.GetFileName(b.Path), b.Taken);

    public override List<(string Name, DateTime Taken)> ListBackups(ServiceOptions options) =>
        string.IsNullOrEmpty(options.DatabasePath) ? [] : [.. DatabaseCare.List(options.DatabasePath).Select(b => (Path.GetFileName(b.Path), b.Taken))];

    public override (string Name, DateTime Taken) RestoreBackup(ServiceOptions options, string? name)
    {
        try
        {
            if (string.IsNullOrEmpty(options.DatabasePath)) return base.RestoreBackup(options, name);
            var b = DatabaseCare.Restore(options.DatabasePath, DateTime.SpecifyKind(options.Clock(), DateTimeKind.Utc), name);
            options.Log?.Invoke("warning", $"database restored from the backup {Path.GetFileName(b.Path)}");
            return (Path.GetFileName(b.Path), b.Taken);
        }
        catch (Protocol.ServiceFault f)
        {
            throw new BackendUnavailableException(f.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            throw new BackendUnavailableException("The backup could not be put back: " + e.Message, e);
        }
    }
}
