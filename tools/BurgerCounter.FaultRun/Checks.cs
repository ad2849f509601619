/*
 * Judges a data folder once the game process has been killed and returns the problems as text. Run
 * parses the JSON files first, then opens the SQLite database and asks for its integrity. Stored
 * progress is compared with the confirmed progress when that check passes and an account is known.
 * The process must have ended before the call, or the files could change while they are read.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using BurgerCounter.Client;
using Microsoft.Data.Sqlite;

namespace BurgerCounter.FaultRun;

/// <summary>What must hold after a kill: a sound database, files that parse, and no confirmed progress gone.</summary>
public static class Checks
{
    public const string DatabaseFile = "backend.db";

    /// <summary>Everything wrong with the folder after a kill; empty when it survived.</summary>
    public static List<string> Run(string dataDir, string? account, Progress confirmed)
    {
        var problems = new List<string>();
        problems.AddRange(UnparsableFiles(dataDir));
        var db = Path.Combine(dataDir, DatabaseFile);
        if (!File.Exists(db))
        {
            // A kill can land before the database is created, so its absence counts as a loss once
            // an account has been reported.
            if (account != null) problems.Add("the database is gone");
            return problems;
        }
        try
        {
            // ReadWrite lets SQLite recover from a journal the kill left behind, yet does not
            // create a missing file. Without pooling, disposing the connection closes the file
            // before the next start.
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString());
            c.Open();
            var integrity = Strings(c, "PRAGMA integrity_check");
            // SQLite answers a sound database with the single row "ok" and a damaged one with a
            // row per finding, of which three are quoted.
            if (integrity is not ["ok"]) problems.Add("integrity check: " + string.Join("; ", integrity.Take(3)));
            else if (account != null)
            {
                var found = Stored(c, account);
                // Stored figures may be ahead, as a save can land before its confirmation is
                // printed. Confirmed 100 2 30 is covered by stored 120 2 30, but not by 120 1 30.
                if (!found.Covers(confirmed)) problems.Add($"progress went back: confirmed {confirmed}, stored {found}");
            }
        }
        catch (SqliteException e)
        {
            problems.Add("the database cannot be read: " + e.Message);
        }
        return problems;
    }

    /// <summary>Every JSON file of the folder must parse, and every line of a JSON-lines file.</summary>
    private static IEnumerable<string> UnparsableFiles(string dataDir)
    {
        foreach (var file in Directory.EnumerateFiles(dataDir, "*", SearchOption.AllDirectories))
        {
            var name = Path.GetFileName(file);
            // Set-aside copies of damaged files are kept on purpose; temporary files are not the data.
            if (name.Contains(".bad-", StringComparison.Ordinal) || name.EndsWith(".tmp", StringComparison.Ordinal)) continue;
            string? problem = null;
            if (name.EndsWith(".json", StringComparison.Ordinal)) problem = ParseError(File.ReadAllText(file));
            else if (name.EndsWith(".jsonl", StringComparison.Ordinal))
                problem = File.ReadAllLines(file).Where(l => l.Length > 0).Select(ParseError).FirstOrDefault(p => p != null);
            if (problem != null) yield return $"{Path.GetRelativePath(dataDir, file)} does not parse: {problem}";
        }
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

    private static Progress Stored(SqliteConnection c, string account)
    {
        JsonObject? Row(string table)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT p.columns FROM player_rows p JOIN accounts a ON a.id = p.account_id WHERE a.in_date = $a AND p.table_name = $t ORDER BY p.id LIMIT 1";
            cmd.Parameters.AddWithValue("$a", account);
            cmd.Parameters.AddWithValue("$t", table);
            // A missing row becomes null, which Progress.FromRows counts as zero, so a vanished
            // row shows up as progress gone back.
            return cmd.ExecuteScalar() is string text && JsonNode.Parse(text) is JsonObject typed ? TypedCells.FlattenRow(typed) : null;
        }
        return Progress.FromRows(Row("GoodsInfo"), Row("StageData"), Row("CollectionType"));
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
