using System.Security.Cryptography;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace BurgerCounter.Service.Bench;

/// <summary>
/// The baseline: a recorded <see cref="StatementScript"/> run again on one plain connection, each statement prepared once,
/// every column read and every JSON text parsed. Two arguments change as they would in the service: a byte string an
/// INSERT writes (a new session token, which must be unique) is new each run, and a save's version check uses the
/// version its own read of that row returned, so the same rows change and the same bytes reach the disk.
/// </summary>
internal sealed partial class PlainSql : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly Dictionary<string, (SqliteCommand Command, int VersionArg, int IdArg)> _prepared = new(StringComparer.Ordinal);
    private readonly Dictionary<long, long> _versions = [];

    public PlainSql(string path, TimeSpan busyTimeout)
    {
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        _connection.Open();
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = $"PRAGMA foreign_keys = ON; PRAGMA busy_timeout = {(long)busyTimeout.TotalMilliseconds}; PRAGMA synchronous = FULL;";
        cmd.ExecuteNonQuery();
    }

    /// <summary>The first column of every row of a query.</summary>
    public List<string> Texts(string sql)
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        var texts = new List<string>();
        while (r.Read()) texts.Add(r.GetString(0));
        return texts;
    }

    public void Replay(StatementScript script)
    {
        foreach (var session in script.Sessions)
        {
            using var tx = _connection.BeginTransaction(deferred: !session.Write);
            _versions.Clear();
            foreach (var (sql, args) in session.Statements) Run(sql, args, tx);
            if (session.Committed) tx.Commit();
        }
    }

    private void Run(string sql, object?[] args, SqliteTransaction tx)
    {
        if (!_prepared.TryGetValue(sql, out var p))
        {
            var cmd = _connection.CreateCommand();
            cmd.CommandText = sql;
            for (var i = 0; i < args.Length; i++) cmd.Parameters.Add(new SqliteParameter("$" + (i + 1), args[i] ?? DBNull.Value));
            cmd.Transaction = tx;
            cmd.Prepare();
            var isUpdate = sql.StartsWith("UPDATE", StringComparison.Ordinal);
            p = (cmd, isUpdate ? ArgOf(VersionCheck(), sql) : -1, isUpdate ? ArgOf(IdCheck(), sql) : -1);
            _prepared[sql] = p;
        }
        var command = p.Command;
        command.Transaction = tx;
        var insert = sql.StartsWith("INSERT", StringComparison.Ordinal);
        for (var i = 0; i < args.Length; i++)
        {
            var value = args[i];
            if (insert && value is byte[] bytes) value = RandomNumberGenerator.GetBytes(bytes.Length);
            if (i == p.VersionArg && p.IdArg >= 0 && args[p.IdArg] is long id && _versions.TryGetValue(id, out var version)) value = version;
            command.Parameters[i].Value = value ?? DBNull.Value;
        }
        using var reader = command.ExecuteReader();
        int idColumn = -1, versionColumn = -1;
        for (var c = 0; c < reader.FieldCount; c++)
        {
            if (reader.GetName(c) == "id") idColumn = c;
            if (reader.GetName(c) == "version") versionColumn = c;
        }
        while (reader.Read())
        {
            for (var c = 0; c < reader.FieldCount; c++)
                if (reader.GetValue(c) is string text && text.Length > 0 && text[0] is '{' or '[') JsonNode.Parse(text);
            if (idColumn >= 0 && versionColumn >= 0) _versions[reader.GetInt64(idColumn)] = reader.GetInt64(versionColumn);
        }
    }

    private static int ArgOf(Regex pattern, string sql) =>
        pattern.Match(sql) is { Success: true } m ? int.Parse(m.Groups[1].ValueSpan, System.Globalization.CultureInfo.InvariantCulture) - 1 : -1;

    [GeneratedRegex(@"\bversion = \$(\d+)")]
    private static partial Regex VersionCheck();

    [GeneratedRegex(@"WHERE id = \$(\d+)")]
    private static partial Regex IdCheck();

    public void Dispose()
    {
        foreach (var p in _prepared.Values) p.Command.Dispose();
        _connection.Dispose();
    }
}
