using System.Data.Common;
using BurgerCounter.Service.Storage;
using Microsoft.Data.Sqlite;

namespace BurgerCounter.Service.Sqlite;

/// <summary>The embedded database: one SQLite file, pooled connections, WAL journal, foreign keys, busy timeout.</summary>
internal sealed class SqliteDatabase : Database
{
    private readonly string _connectionString;
    private readonly string _connectionPragmas;

    public SqliteDatabase(string path, TimeSpan busyTimeout)
    {
        Path = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            ForeignKeys = true,
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(busyTimeout.TotalSeconds)),
        }.ToString();
        // FULL: a commit reaches the disk before it is reported, so a power cut cannot undo a save.
        _connectionPragmas = "PRAGMA busy_timeout = " + (long)busyTimeout.TotalMilliseconds + "; PRAGMA synchronous = FULL;";
    }

    public string Path { get; }

    public override SchemaTypes Types { get; } = new("INTEGER PRIMARY KEY", "INTEGER", "BLOB");

    public override string Description => System.IO.Path.GetFileName(Path);

    public override string LockRow => "";

    public override Ranking.RankReach Reach { get; } = new SqliteRankReach();

    public override void PrepareRepeated(DbCommand cmd) => cmd.Prepare();

    protected override SqliteConnection OpenConnection()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = _connectionPragmas;
        cmd.ExecuteNonQuery();
        return c;
    }

    /// <summary>A write is taken with BEGIN IMMEDIATE so concurrent writers queue on the lock instead of failing
    /// on a read-to-write upgrade.</summary>
    protected override DbTransaction BeginTransaction(DbConnection connection, bool write) =>
        ((SqliteConnection)connection).BeginTransaction(deferred: !write);

    public override bool IsUniqueViolation(Exception e) => e is SqliteException { SqliteErrorCode: 19 };

    public override bool IsTransient(Exception e) => e is SqliteException { SqliteErrorCode: 5 or 6 };

    /// <summary>SQLITE_FULL: the disk (or the file's page limit) has no room.</summary>
    public override bool IsFull(Exception e) => e is SqliteException { SqliteErrorCode: 13 };

    public override string Describe(DbException e) =>
        e is SqliteException s ? $"{s.SqliteErrorCode}/{s.SqliteExtendedErrorCode}: {s.Message}" : e.Message;

    public override void LockForMigration(DbSession s)
    {
        // The write transaction (BEGIN IMMEDIATE) already holds the file.
    }

    public override void PrepareMigrations(string createRecord)
    {
        using var c = OpenConnection();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode = WAL; " + createRecord;
        cmd.ExecuteNonQuery();
    }

    public override bool HasTable(DbSession s, string name) =>
        s.Long("SELECT 1 FROM sqlite_master WHERE type = 'table' AND name = $1", name) is not null;

    public override DbParameter NewParameter(int position, object? value) =>
        new SqliteParameter("$" + position.ToString(System.Globalization.CultureInfo.InvariantCulture), value ?? DBNull.Value);

    public override void Dispose()
    {
        using var c = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(c);
    }
}
