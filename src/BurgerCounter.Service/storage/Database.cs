using System.Data.Common;

namespace BurgerCounter.Service.Storage;

/// <summary>
/// The service's storage seam: pooled connections to one database, reads that see one snapshot and
/// write transactions that are all or nothing. Two implementations speak the same SQL (positional
/// parameters $1, $2, ...): SQLite, the embedded default, and PostgreSQL for the server, each in its adapter
/// (<see cref="StorageAdapter"/>).
/// </summary>
internal abstract class Database : IDisposable
{
    /// <summary>How this database spells the schema's types.</summary>
    public abstract SchemaTypes Types { get; }

    /// <summary>What the logs call this database: a file name or a host and database name, never a password.</summary>
    public abstract string Description { get; }

    /// <summary>How this storage counts and orders score changes.</summary>
    public abstract Ranking.RankReach Reach { get; }

    /// <summary>Readies a command that runs many times in a loop (SQLite prepares it; PostgreSQL prepares repeated
    /// statements by itself).</summary>
    public virtual void PrepareRepeated(DbCommand cmd)
    {
    }

    /// <summary>Appended to a SELECT that reads a row the transaction goes on to change; PostgreSQL locks the row,
    /// SQLite needs nothing because its write transaction holds the whole file.</summary>
    public abstract string LockRow { get; }

    /// <summary>A read on one connection; several statements inside see one snapshot.</summary>
    public T Read<T>(Func<DbSession, T> body)
    {
        using var s = Session(write: false);
        return body(s);
    }

    /// <summary>A read of one statement, which needs no snapshot of its own: PostgreSQL then spares the
    /// transaction's round trips. Several statements belong in <see cref="Read{T}"/>.</summary>
    public virtual T ReadOne<T>(Func<DbSession, T> body) => Read(body);

    /// <summary>A write transaction: commits when the body returns, rolls back when it throws.</summary>
    public T Write<T>(Func<DbSession, T> body)
    {
        using var s = Session(write: true);
        var result = body(s);
        if (WriteFault?.Invoke() is { } fault) throw fault;
        s.Commit();
        return result;
    }

    /// <summary>Fault injection (tests, fault runs): asked before each commit; an exception it returns fails the write as
    /// the storage's own would (a full disk's "database or disk is full"), and the transaction rolls back.</summary>
    public Func<Exception?>? WriteFault { get; init; }

    /// <summary>Whether the storage refused a write for want of space.</summary>
    public virtual bool IsFull(Exception e) => false;

    public void Write(Action<DbSession> body) => Write<object?>(s => { body(s); return null; });

    /// <summary>A write of one statement, atomic by itself: PostgreSQL then spares the transaction's round trip.
    /// Several statements belong in <see cref="Write{T}(Func{DbSession, T})"/>.</summary>
    public virtual T WriteOne<T>(Func<DbSession, T> body) => Write(body);

    /// <summary>Whether the exception is a unique-key violation (a second nickname, a second claim).</summary>
    public abstract bool IsUniqueViolation(Exception e);

    /// <summary>Whether the storage failed for a passing reason (locked, busy, unreachable): "503" rather than "500".</summary>
    public abstract bool IsTransient(Exception e);

    /// <summary>A storage failure for the log: its code and message, never connection secrets.</summary>
    public abstract string Describe(DbException e);

    /// <summary>Prepares the session for one migration step; several processes may start at once.</summary>
    public abstract void LockForMigration(DbSession s);

    /// <summary>Makes sure the migrations record exists by <paramref name="createRecord"/> (and, for SQLite, that the
    /// WAL journal is on).</summary>
    public abstract void PrepareMigrations(string createRecord);

    /// <summary>Whether the table exists; reads only.</summary>
    public abstract bool HasTable(DbSession s, string name);

    public abstract DbParameter NewParameter(int position, object? value);

    /// <summary>An open pooled connection.</summary>
    protected abstract DbConnection OpenConnection();

    /// <summary>Gives a connection back once its session is over (to its pool).</summary>
    internal virtual void Release(DbConnection connection) => connection.Dispose();

    /// <summary>The command this connection keeps for <paramref name="sql"/>, prepared once and run again with new
    /// values; null when the storage keeps none (a new command each time).</summary>
    internal virtual DbCommand? Kept(DbConnection connection, string sql) => null;

    /// <summary>Sees every session and the statements run in it (the service bench's same-shape baselines);
    /// null, and free, otherwise. Loops of <see cref="DbSession.Prepare"/> are not seen.</summary>
    internal IStatementObserver? Observer { get; set; }

    /// <summary>The transaction a read or a write runs in on the connection.</summary>
    protected abstract DbTransaction BeginTransaction(DbConnection connection, bool write);

    private DbSession Session(bool write)
    {
        var c = OpenConnection();
        try
        {
            var session = new DbSession(this, c, BeginTransaction(c, write));
            Observer?.Began(write);
            return session;
        }
        catch
        {
            // A transaction that cannot begin (the file stays locked past the busy timeout) must not keep its connection from the pool.
            c.Dispose();
            throw;
        }
    }

    public abstract void Dispose();
}
