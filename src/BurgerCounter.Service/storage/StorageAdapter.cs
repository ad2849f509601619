using System.Collections.Concurrent;

namespace BurgerCounter.Service.Storage;

/// <summary>
/// A storage the service runs on. Each lives in an assembly of its own, so that a program carries only the ones it
/// references: the desktop SQLite's alone (BurgerCounter.Service.Sqlite), the server PostgreSQL's with Redis
/// (BurgerCounter.Service.Postgres) and SQLite's. The core cannot name them, so it finds the one the options ask for
/// by its assembly: PostgreSQL when they give a connection string, else the SQLite file.
/// </summary>
internal abstract class StorageAdapter
{
    /// <summary>The SQLite adapter's entry type, by assembly-qualified name.</summary>
    public const string SqliteType = "BurgerCounter.Service.Sqlite.SqliteStorage, BurgerCounter.Service.Sqlite";

    /// <summary>The PostgreSQL and Redis adapter's entry type, by assembly-qualified name.</summary>
    public const string PostgresType = "BurgerCounter.Service.Postgres.PostgresStorage, BurgerCounter.Service.Postgres";

    // One instance per adapter type: a fact about the program's assemblies, like a reflection cache.
    private static readonly ConcurrentDictionary<string, StorageAdapter> Loaded = new(StringComparer.Ordinal);

    /// <summary>The adapter for the options' database.</summary>
    /// <exception cref="InvalidOperationException">This program does not carry that adapter.</exception>
    public static StorageAdapter For(ServiceOptions options) =>
        string.IsNullOrEmpty(options.PostgresConnectionString) ? File : Load(PostgresType, "PostgreSQL");

    /// <summary>The adapter of the embedded SQLite file (its backups are found by the options' DatabasePath).</summary>
    public static StorageAdapter File => Load(SqliteType, "SQLite");

    private static StorageAdapter Load(string typeName, string what) => Loaded.GetOrAdd(typeName, name =>
    {
        var type = Type.GetType(name, throwOnError: false)
                   ?? throw new InvalidOperationException($"this program carries no {what} storage ({name.Split(", ")[1]} is not among its assemblies)");
        return (StorageAdapter)Activator.CreateInstance(type, nonPublic: true)!;
    });

    /// <summary>The options' database, not yet migrated.</summary>
    public abstract Database OpenDatabase(ServiceOptions options);

    /// <summary>What must happen before the service opens its database (the SQLite file is checked and backed up);
    /// returns why a backup due now could not be taken, or null.</summary>
    public virtual string? BeforeOpen(ServiceOptions options) => null;

    /// <summary>The store every process of the service shares beside its database (the server's Redis), or null
    /// when the options configure none.</summary>
    public virtual ISharedStore? OpenShared(ServiceOptions options, ServiceContext ctx) => null;

    /// <summary>Whether opening failed because the database cannot be reached yet (one starting or restarting),
    /// so that waiting may help.</summary>
    public virtual bool IsUnreachable(Exception e) => false;

    /// <summary>The newest usable backup of the options' database (none named in <paramref name="skip"/>), or null.</summary>
    public virtual (string Name, DateTime Taken)? UsableBackup(ServiceOptions options, IReadOnlyCollection<string>? skip) => null;

    /// <summary>The backups of the options' database, newest first.</summary>
    public virtual List<(string Name, DateTime Taken)> ListBackups(ServiceOptions options) => [];

    /// <summary>Puts a backup in place of the options' database.</summary>
    /// <exception cref="BackendUnavailableException">There is no such backup, or it could not be put back.</exception>
    public virtual (string Name, DateTime Taken) RestoreBackup(ServiceOptions options, string? name) =>
        throw new BackendUnavailableException("Backups are of the embedded SQLite file; a PostgreSQL database has its own.");
}
