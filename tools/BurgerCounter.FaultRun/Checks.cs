using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using BurgerCounter.Client;
using Microsoft.Data.Sqlite;

namespace BurgerCounter.FaultRun;

/// <summary>What must hold after a kill: a sound database, files that parse, the account and the device's way into
/// it, one row per record, and every value and receipt the service confirmed still stored.</summary>
public static class Checks
{
    public const string DatabaseFile = "backend.db";

    /// <summary>Everything wrong with the folder; empty when it survived. <paramref name="damaged"/> names a file
    /// (relative path) the run damaged itself, with what it wrote there: the game may keep that as it is, but what
    /// it writes after it (a JSON-lines file's later lines) must read whole.</summary>
    public static List<string> Run(string dataDir, string? account, Ledger ledger, (string File, byte[] Bytes)? damaged = null, int strictFromLife = int.MaxValue)
    {
        var problems = new List<string>();
        problems.AddRange(UnparsableFiles(dataDir, damaged));
        var db = Path.Combine(dataDir, DatabaseFile);
        if (!File.Exists(db))
        {
            if (account != null) problems.Add("the database is gone");
            return problems;
        }
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString());
            c.Open();
            var integrity = Strings(c, "PRAGMA integrity_check");
            if (integrity is not ["ok"]) problems.Add("integrity check: " + string.Join("; ", integrity.Take(3)));
            else if (account != null) problems.AddRange(AccountProblems(c, dataDir, account, ledger, strictFromLife));
        }
        catch (SqliteException e)
        {
            problems.Add("the database cannot be read: " + e.Message);
        }
        return problems;
    }

    private static IEnumerable<string> AccountProblems(SqliteConnection c, string dataDir, string account, Ledger ledger, int strictFromLife)
    {
        var id = Scalar(c, "SELECT id FROM accounts WHERE in_date = $a", ("$a", account));
        if (id is not long accountId)
        {
            yield return $"the account {account} is gone";
            yield break;
        }
        foreach (var (table, count) in Pairs(c, "SELECT table_name, COUNT(*) FROM player_rows WHERE account_id = $a GROUP BY table_name HAVING COUNT(*) > 1", ("$a", accountId)))
            yield return $"{table}: {count} rows of one record";
        JsonObject? Row(string table)
        {
            var text = Scalar(c, "SELECT columns FROM player_rows WHERE account_id = $a AND table_name = $t ORDER BY id LIMIT 1", ("$a", accountId), ("$t", table)) as string;
            return text is not null && JsonNode.Parse(text) is JsonObject typed ? TypedCells.FlattenRow(typed) : null;
        }
        bool? Settled(string transaction) => Scalar(c, "SELECT credited_ms FROM receipts WHERE transaction_id = $t AND account_id = $a", ("$t", transaction), ("$a", accountId)) switch
        {
            null => null,
            DBNull => false,
            _ => true,
        };
        foreach (var p in ledger.Compare(Row, Settled, strictFromLife)) yield return p;
        if (SignInProblem(c, dataDir, accountId) is { } signIn) yield return signIn;
    }

    /// <summary>A guest account must still be reachable from the device: the stored guest id is one of its credentials.</summary>
    private static string? SignInProblem(SqliteConnection c, string dataDir, long accountId)
    {
        if (Scalar(c, "SELECT subscription_type FROM accounts WHERE id = $a", ("$a", accountId)) as string != "customSignUp") return null;
        var file = Path.Combine(dataDir, "credentials.json");
        string? guestId = null;
        try
        {
            guestId = File.Exists(file) ? JsonNode.Parse(File.ReadAllText(file))?["guestId"]?["s"]?.GetValue<string>() : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IOException)
        {
        }
        if (string.IsNullOrEmpty(guestId)) return "sign-in: the device holds no guest id for the account";
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(guestId));
        return Scalar(c, "SELECT account_id FROM guest_credentials WHERE id_hash = $h", ("$h", hash)) is long owner && owner == accountId
            ? null
            : "sign-in: the device's guest id does not sign into the account";
    }

    /// <summary>Every JSON file of the folder must parse, and every line of a JSON-lines file.</summary>
    private static IEnumerable<string> UnparsableFiles(string dataDir, (string File, byte[] Bytes)? damaged)
    {
        foreach (var file in Directory.EnumerateFiles(dataDir, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(dataDir, file);
            if (IsAside(relative)) continue;
            var bytes = File.ReadAllBytes(file);
            // The run's own damage, still in place, is the game's to keep or set aside; a JSON-lines file may have had
            // lines added after it, which must read whole. (A file written again whole may well begin as a cut copy did.)
            if (damaged is { } d && d.File == relative && bytes.AsSpan().StartsWith(d.Bytes))
            {
                if (bytes.Length == d.Bytes.Length) continue;
                if (relative.EndsWith(".jsonl", StringComparison.Ordinal)) bytes = bytes[d.Bytes.Length..];
            }
            var text = System.Text.Encoding.UTF8.GetString(bytes);
            var name = Path.GetFileName(file);
            string? problem = null;
            if (name.EndsWith(".json", StringComparison.Ordinal)) problem = ParseError(text);
            else if (name.EndsWith(".jsonl", StringComparison.Ordinal))
                problem = text.Split('\n').Where(l => l.Length > 0).Select(ParseError).FirstOrDefault(p => p != null);
            if (problem != null) yield return $"{relative} does not parse: {problem}";
        }
    }

    /// <summary>Set-aside copies of damaged files are kept on purpose; temporary files are not the data.</summary>
    public static bool IsAside(string relative)
    {
        foreach (var part in relative.Split(Path.DirectorySeparatorChar))
            if (part.Contains(".bad-", StringComparison.Ordinal) || part.Contains(".damaged-", StringComparison.Ordinal) || part.Contains(".replaced-", StringComparison.Ordinal)
                || part.EndsWith(".tmp", StringComparison.Ordinal) || part.EndsWith(".partial", StringComparison.Ordinal))
                return true;
        return false;
    }

    private static string? ParseError(string text)
    {
        try
        {
            JsonNode.Parse(text);
            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
    }

    private static object? Scalar(SqliteConnection c, string sql, params (string Name, object Value)[] args)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        return cmd.ExecuteScalar();
    }

    private static List<(string, long)> Pairs(SqliteConnection c, string sql, params (string Name, object Value)[] args)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        using var r = cmd.ExecuteReader();
        var list = new List<(string, long)>();
        while (r.Read()) list.Add((r.GetString(0), r.GetInt64(1)));
        return list;
    }

    private static List<string> Strings(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        var list = new List<string>();
        while (r.Read()) list.Add(r.GetString(0));
        return list;
    }
}
