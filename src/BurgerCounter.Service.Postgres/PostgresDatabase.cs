using System.Data;
using System.Data.Common;
using BurgerCounter.Service.Storage;
using Npgsql;

namespace BurgerCounter.Service.Postgres;

/// <summary>
/// The server's database: PostgreSQL through one Npgsql data source (a connection pool). Reads run in a
/// repeatable-read transaction (one snapshot); writes in read committed, where every
/// read-then-write takes its row lock first (<see cref="LockRow"/>) and every once-only record has a
/// unique key, so several server processes may write side by side.
/// </summary>
internal sealed class PostgresDatabase : Database
{
    // Any fixed number: every process of the service takes the same one while it migrates.
    private const long MigrationLockKey = 0x4275726765724374;

    private readonly NpgsqlDataSource _source;

    public PostgresDatabase(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        Description = $"postgresql {builder.Host}:{builder.Port}/{builder.Database}";
        // The service sets no session state, so a pooled connection needs no reset, and its statements
        // repeat: prepared once per connection they skip parsing and planning.
        builder.NoResetOnClose = true;
        if (builder.MaxAutoPrepare == 0) builder.MaxAutoPrepare = 64;
        _source = NpgsqlDataSource.Create(builder);
    }

    public override StorageKind Kind => StorageKind.Postgres;

    public override string Description { get; }

    public override string LockRow => " FOR UPDATE";

    public override Ranking.RankReach Reach { get; } = new PostgresRankReach();

    protected override DbConnection OpenConnection() => _source.OpenConnection();

    protected override DbTransaction BeginTransaction(DbConnection connection, bool write) =>
        connection.BeginTransaction(write ? IsolationLevel.ReadCommitted : IsolationLevel.RepeatableRead);

    public override T ReadOne<T>(Func<DbSession, T> body) => WithoutTransaction(body);

    public override T WriteOne<T>(Func<DbSession, T> body) => WithoutTransaction(body);

    private T WithoutTransaction<T>(Func<DbSession, T> body)
    {
        using var s = new DbSession(this, _source.OpenConnection(), null);
        return body(s);
    }

    public override bool IsUniqueViolation(Exception e) => e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    public override bool IsFull(Exception e) => e is PostgresException { SqlState: PostgresErrorCodes.DiskFull };

    public override bool IsTransient(Exception e) => e switch
    {
        PostgresException p => p.SqlState is PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected
            or PostgresErrorCodes.LockNotAvailable or PostgresErrorCodes.TooManyConnections or PostgresErrorCodes.AdminShutdown
            or PostgresErrorCodes.CannotConnectNow || p.SqlState.StartsWith("08", StringComparison.Ordinal),
        NpgsqlException n => n.IsTransient || n.InnerException is System.Net.Sockets.SocketException or TimeoutException or IOException,
        _ => false,
    };

    public override string Describe(DbException e) =>
        e is PostgresException p ? $"{p.SqlState}: {p.MessageText}" : $"{e.GetType().Name}: {e.Message}";

    public override void LockForMigration(DbSession s) => s.Exec("SELECT pg_advisory_xact_lock($1)", MigrationLockKey);

    public override void PrepareMigrations() => Write(s =>
    {
        LockForMigration(s);
        s.Exec("CREATE TABLE IF NOT EXISTS schema_migrations(version BIGINT PRIMARY KEY, name TEXT NOT NULL, applied_ms BIGINT NOT NULL)");
    });

    public override DbParameter NewParameter(int position, object? value) => new NpgsqlParameter { Value = value ?? DBNull.Value };

    public override void Dispose() => _source.Dispose();
}
