using System.Collections.Concurrent;
using System.Data;
using System.Data.Common;
using BurgerCounter.Service.Storage;
using Microsoft.Data.Sqlite;

namespace BurgerCounter.Service.Sqlite;

/// <summary>The embedded database: one SQLite file, WAL journal, foreign keys, busy timeout. Its connections are
/// pooled here, set up once when opened, and each keeps its statements prepared, so a call costs its statements and
/// no more.</summary>
internal sealed class SqliteDatabase : Database
{
    private const int MaxIdle = 16; // more threads than this at once open connections of their own and close them after
    private readonly string _connectionString;
    private readonly string _connectionPragmas;
    private readonly ConcurrentStack<KeptConnection> _idle = new();
    private int _idleCount;
    private volatile bool _disposed;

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
            Pooling = false,
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(busyTimeout.TotalSeconds)),
        }.ToString();
        // FULL: a commit reaches the disk before it is reported, so a power cut cannot undo a save.
        _connectionPragmas = "PRAGMA foreign_keys = ON; PRAGMA busy_timeout = " + (long)busyTimeout.TotalMilliseconds + "; PRAGMA synchronous = FULL;";
    }

    public string Path { get; }

    public override SchemaTypes Types { get; } = new("INTEGER PRIMARY KEY", "INTEGER", "BLOB");

    public override string Description => System.IO.Path.GetFileName(Path);

    public override string LockRow => "";

    public override Ranking.RankReach Reach { get; } = new SqliteRankReach();

    public override void PrepareRepeated(DbCommand cmd) => cmd.Prepare();

    protected override SqliteConnection OpenConnection()
    {
        if (_idle.TryPop(out var kept))
        {
            Interlocked.Decrement(ref _idleCount);
            return kept;
        }
        var c = new KeptConnection(_connectionString);
        try
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = _connectionPragmas;
            cmd.ExecuteNonQuery();
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    internal override void Release(DbConnection connection)
    {
        var c = (KeptConnection)connection;
        if (_disposed || c.State != ConnectionState.Open)
        {
            c.Dispose();
            return;
        }
        if (Interlocked.Increment(ref _idleCount) > MaxIdle)
        {
            Interlocked.Decrement(ref _idleCount);
            c.Dispose();
            return;
        }
        _idle.Push(c);
        if (_disposed) CloseIdle(); // closed while this one was in use
    }

    internal override DbCommand? Kept(DbConnection connection, string sql) => ((KeptConnection)connection).Kept(sql);

    /// <summary>A connection with its statements kept prepared, by SQL text.</summary>
    private sealed class KeptConnection(string connectionString) : SqliteConnection(connectionString)
    {
        private const int MaxKept = 128; // statements built from a varying count (IN lists) must not grow it without end
        private readonly Dictionary<string, SqliteCommand> _kept = new(StringComparer.Ordinal);

        public SqliteCommand? Kept(string sql)
        {
            if (_kept.TryGetValue(sql, out var cmd)) return cmd;
            if (_kept.Count >= MaxKept) return null;
            cmd = CreateCommand();
            cmd.CommandText = sql;
            _kept.Add(sql, cmd);
            return cmd;
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                foreach (var cmd in _kept.Values) cmd.Dispose();
                _kept.Clear();
            }
            base.Dispose(disposing);
        }
    }

    private void CloseIdle()
    {
        while (_idle.TryPop(out var c))
        {
            Interlocked.Decrement(ref _idleCount);
            c.Dispose();
        }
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
        _disposed = true;
        CloseIdle();
    }
}
