using Microsoft.Data.Sqlite;

namespace BurgerCounter.Service.Storage;

/// <summary>The SQLite file: pooled connections, WAL journal, foreign keys, busy timeout.</summary>
internal sealed class Database
{
    private readonly string _connectionString;
    private readonly string _connectionPragmas;

    public Database(string path, TimeSpan busyTimeout)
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

    public SqliteConnection OpenConnection()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = _connectionPragmas;
        cmd.ExecuteNonQuery();
        return c;
    }

    /// <summary>A read on one connection; several statements inside see one snapshot.</summary>
    public T Read<T>(Func<DbSession, T> body)
    {
        var c = OpenConnection();
        using var s = new DbSession(c, c.BeginTransaction(deferred: true));
        return body(s);
    }

    /// <summary>A write transaction, taken with BEGIN IMMEDIATE so concurrent writers queue on the lock
    /// instead of failing on a read-to-write upgrade. Commits when the body returns, rolls back when it throws.</summary>
    public T Write<T>(Func<DbSession, T> body)
    {
        var c = OpenConnection();
        using var s = new DbSession(c, c.BeginTransaction(deferred: false));
        var result = body(s);
        s.Commit();
        return result;
    }

    public void Write(Action<DbSession> body) => Write<object?>(s => { body(s); return null; });

    public void ClearPool()
    {
        using var c = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(c);
    }
}
