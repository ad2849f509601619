using System.Data.Common;

namespace BurgerCounter.Service.Storage;

/// <summary>
/// One open connection and, for writes, its transaction. Parameters are always bound ($1, $2, ...);
/// no SQL text is ever built from input.
/// </summary>
internal sealed class DbSession : IDisposable
{
    private readonly DbConnection _connection;
    private DbTransaction? _transaction;
    private bool _committed;
    private List<DbCommand>? _keptInUse; // a kept command whose reader is still open is not handed out again

    public DbSession(Database db, DbConnection connection, DbTransaction? transaction)
    {
        Db = db;
        _connection = connection;
        _transaction = transaction;
    }

    public Database Db { get; }

    /// <summary>The open connection, for the few storage-specific paths (bulk loads).</summary>
    public DbConnection Connection => _connection;

    public DbCommand Command(string sql, params object?[] args)
    {
        Db.Observer?.Ran(sql, args);
        return NewCommand(sql, args);
    }

    private DbCommand NewCommand(string sql, object?[] args)
    {
        var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = _transaction;
        for (var i = 0; i < args.Length; i++) cmd.Parameters.Add(Db.NewParameter(i + 1, args[i]));
        return cmd;
    }

    /// <summary>A reusable command with <paramref name="parameterCount"/> unset parameters, for loops.</summary>
    public DbCommand Prepare(string sql, int parameterCount)
    {
        var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = _transaction;
        for (var i = 0; i < parameterCount; i++) cmd.Parameters.Add(Db.NewParameter(i + 1, null));
        Db.PrepareRepeated(cmd);
        return cmd;
    }

    /// <summary>The connection's kept command for the SQL with these values, or a new one; disposing it gives a kept
    /// one back.</summary>
    private Use Run(string sql, object?[] args)
    {
        Db.Observer?.Ran(sql, args);
        var kept = Db.Kept(_connection, sql);
        if (kept is null || (_keptInUse?.Contains(kept) ?? false)) return new Use(NewCommand(sql, args), null);
        kept.Transaction = _transaction;
        var parameters = kept.Parameters;
        if (parameters.Count == args.Length)
            for (var i = 0; i < args.Length; i++) parameters[i].Value = args[i] ?? DBNull.Value;
        else
        {
            parameters.Clear();
            for (var i = 0; i < args.Length; i++) parameters.Add(Db.NewParameter(i + 1, args[i]));
        }
        (_keptInUse ??= []).Add(kept);
        return new Use(kept, this);
    }

    private readonly struct Use(DbCommand command, DbSession? keptBy) : IDisposable
    {
        public DbCommand Command => command;

        public void Dispose()
        {
            if (keptBy is null) command.Dispose();
            else keptBy._keptInUse!.Remove(command);
        }
    }

    public int Exec(string sql, params object?[] args)
    {
        using var use = Run(sql, args);
        return use.Command.ExecuteNonQuery();
    }

    public object? Scalar(string sql, params object?[] args)
    {
        using var use = Run(sql, args);
        var v = use.Command.ExecuteScalar();
        return v is DBNull ? null : v;
    }

    public long? Long(string sql, params object?[] args) => Scalar(sql, args) is { } v ? Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture) : null;

    public string? Text(string sql, params object?[] args) => Scalar(sql, args) as string;

    public List<T> Query<T>(string sql, Func<DbDataReader, T> map, params object?[] args)
    {
        using var use = Run(sql, args);
        using var r = use.Command.ExecuteReader();
        var list = new List<T>();
        while (r.Read()) list.Add(map(r));
        return list;
    }

    public T? QuerySingle<T>(string sql, Func<DbDataReader, T> map, params object?[] args) where T : class
    {
        using var use = Run(sql, args);
        using var r = use.Command.ExecuteReader();
        return r.Read() ? map(r) : null;
    }

    /// <summary>Queries sent together: in one round trip where the database takes batches (PostgreSQL), else one
    /// after another. Each statement returns rows (a SELECT, or RETURNING), which go to its reader in order, and each
    /// sees what the ones before it did (a row lock the first takes holds for the next).</summary>
    public void Batch(params Statement[] statements)
    {
        if (!_connection.CanCreateBatch)
        {
            foreach (var st in statements)
            {
                using var use = Run(st.Sql, st.Args);
                using var r = use.Command.ExecuteReader();
                while (r.Read()) st.Row(r);
            }
            return;
        }
        if (Db.Observer is { } observer)
            foreach (var st in statements) observer.Ran(st.Sql, st.Args);
        using var batch = _connection.CreateBatch();
        batch.Transaction = _transaction;
        foreach (var st in statements)
        {
            var c = batch.CreateBatchCommand();
            c.CommandText = st.Sql;
            for (var i = 0; i < st.Args.Length; i++) c.Parameters.Add(Db.NewParameter(i + 1, st.Args[i]));
            batch.BatchCommands.Add(c);
        }
        using var reader = batch.ExecuteReader();
        for (var i = 0; i < statements.Length; i++)
        {
            if (i > 0 && !reader.NextResult()) throw new InvalidOperationException("a batched statement returned no rows result");
            while (reader.Read()) statements[i].Row(reader);
        }
    }

    public void Commit()
    {
        _transaction?.Commit();
        _committed = true;
        _transaction?.Dispose();
        _transaction = null;
    }

    public void Dispose()
    {
        // An uncommitted transaction rolls back here: all or nothing.
        _transaction?.Dispose();
        Db.Release(_connection);
        Db.Observer?.Ended(_committed);
    }
}
