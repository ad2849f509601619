using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using BurgerCounter.Service.Protocol;
using BurgerCounter.Service.Storage;

namespace BurgerCounter.Service.Tables;

/// <summary>
/// Server (design) tables. Each publish of a changed table stores a new file with its own id, and the
/// table then points at it; older files stay readable by id.
/// </summary>
internal sealed class ServerTableService(ServiceContext ctx)
{
    public JsonObject List()
    {
        var rows = ctx.Db.ReadOne(s => s.Query(
            "SELECT t.name, t.file_id, f.row_count, t.updated_ms FROM server_tables t JOIN server_table_files f ON f.file_id = t.file_id ORDER BY t.name",
            r => (JsonNode)new JsonObject
            {
                ["chartName"] = new JsonObject { ["S"] = r.GetString(0) },
                ["selectedChartFileId"] = new JsonObject { ["N"] = r.GetInt64(1).ToString(System.Globalization.CultureInfo.InvariantCulture) },
                ["rowCount"] = new JsonObject { ["N"] = r.GetInt64(2).ToString(System.Globalization.CultureInfo.InvariantCulture) },
                ["updatedAt"] = new JsonObject { ["S"] = TimeText.IsoMs(r.GetInt64(3)) },
            }));
        return new JsonObject { ["rows"] = new JsonArray([.. rows]) };
    }

    public JsonObject Contents(long fileId) => new() { ["rows"] = JsonNode.Parse(File(fileId).TypedRows) };

    // A published file never changes (a change is a new file with its own id), so a file read once is kept; the
    // memory holds the last files asked for, which are the current tables' ones.
    private const int KeptFiles = 128;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<long, ServerTableFile> _files = new();

    /// <summary>A file as it is stored: its typed rows' JSON text and the hash of that text.</summary>
    public ServerTableFile File(long fileId)
    {
        if (_files.TryGetValue(fileId, out var kept)) return kept;
        var file = ctx.Db.ReadOne(s => s.Query("SELECT typed_rows, content_hash FROM server_table_files WHERE file_id = $1",
                       r => new ServerTableFile(fileId, r.GetString(1), r.GetString(0)), fileId)).FirstOrDefault()
                   ?? throw ServiceFault.NotFound("FileNotFound", "There is no server table file with that id.");
        if (_files.Count >= KeptFiles) _files.Clear();
        _files[fileId] = file;
        return file;
    }

    /// <summary>The current rows of a table in plain form, read inside the caller's transaction; null when never published.</summary>
    public static JsonArray? CurrentRows(DbSession s, string name)
    {
        var text = s.Text("SELECT f.typed_rows FROM server_tables t JOIN server_table_files f ON f.file_id = t.file_id WHERE t.name = $1", name);
        if (text is null) return null;
        var result = new JsonArray();
        foreach (var r in (JsonArray)JsonNode.Parse(text)!)
            if (r is JsonObject o) result.Add(TypedCells.FlattenRow(o));
        return result;
    }

    /// <summary>Publishes every table of the content folder in one transaction; unchanged tables keep their file.</summary>
    public List<string> Publish(string dataFolder)
    {
        var sources = new Dictionary<string, string>(StringComparer.Ordinal);
        var lines = new List<string>();
        SortedDictionary<string, JsonArray> tables;
        try { tables = ContentTables.ReadAll(dataFolder, lines.Add, sources); }
        catch (InvalidDataException e) { throw ServiceFault.BadParameter(e.Message); }
        if (tables.Count == 0) throw ServiceFault.NotFound("NoTables", $"No table files under {Path.Combine(dataFolder, "tables")}.");
        Check(tables, sources, lines, keepGood: false);
        lines.AddRange(Publish(tables));
        return lines;
    }

    /// <summary>
    /// Checks every table (rows present, values in range, referenced ids exist) and drops rows that repeat a key, naming
    /// each. A table that fails is refused naming its file; when <paramref name="keepGood"/> and the service holds a
    /// published copy, that copy stays instead and the failure is only reported.
    /// </summary>
    private void Check(SortedDictionary<string, JsonArray> tables, IReadOnlyDictionary<string, string> sources, List<string> lines, bool keepGood)
    {
        JsonArray? Other(string name) => tables.TryGetValue(name, out var t) ? t : ctx.Db.ReadOne(s => CurrentRows(s, name));
        foreach (var name in tables.Keys.ToList())
        {
            var where = sources.TryGetValue(name, out var file) ? file : name;
            var result = ContentCheck.Check(name, tables[name], Other);
            foreach (var d in result.Dropped) lines.Add($"{where}: {d}");
            if (result.Fault is null)
            {
                tables[name] = result.Rows;
                continue;
            }
            if (!keepGood || ctx.Db.ReadOne(s => CurrentRows(s, name)) is null)
                throw new InvalidDataException($"{where}: {result.Fault}");
            lines.Add($"{where}: {result.Fault}; the last good copy stays in use");
            tables.Remove(name);
        }
    }

    /// <summary>Publishes tables sent by an operator (a remote publish): the same checks as a content folder's.</summary>
    public List<string> Publish(JsonObject tables)
    {
        var found = new SortedDictionary<string, JsonArray>(StringComparer.Ordinal);
        foreach (var (name, node) in tables)
        {
            if (!ContentTables.IsTableName(name)) throw ServiceFault.BadParameter($"'{name}' is not a table name.");
            if (node is not JsonArray rows || rows.Any(r => r is not JsonObject)) throw ServiceFault.BadParameter($"Table '{name}' must be an array of row objects.");
            found[name] = (JsonArray)rows.DeepClone();
        }
        if (found.Count == 0) throw ServiceFault.BadParameter("No tables were sent.");
        var lines = new List<string>();
        try { Check(found, new Dictionary<string, string>(), lines, keepGood: false); }
        catch (InvalidDataException e) { throw ServiceFault.BadParameter(e.Message); }
        lines.AddRange(Publish(found));
        return lines;
    }

    private List<string> Publish(SortedDictionary<string, JsonArray> tables, bool fromContent = false)
    {
        var parsed = new List<(string Name, string TypedRows, string Hash, int Count)>();
        foreach (var (name, array) in tables)
        {
            var typed = new JsonArray([.. array.Select(r => (JsonNode)TypedCells.ToTypedRow((JsonObject)r!))]).ToJsonString();
            parsed.Add((name, typed, Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(typed))), array.Count));
        }

        var now = TimeText.ToMs(ctx.Now);
        return ctx.Db.Write(s =>
        {
            var lines = new List<string>();
            // Several server processes may start at once: one of them applies the content at a time.
            if (fromContent) s.Db.LockForMigration(s);
            foreach (var t in parsed)
            {
                var appliedKey = "content_hash:" + t.Name;
                if (fromContent)
                {
                    // Only a shipped file that changed since it was last applied is published, so a table an
                    // operator published in the meantime stays until the next content that changes it.
                    if (s.Text("SELECT value FROM settings WHERE key = $1", appliedKey) == t.Hash) continue;
                    s.Exec("INSERT INTO settings(key, value) VALUES($1, $2) ON CONFLICT(key) DO UPDATE SET value = excluded.value", appliedKey, t.Hash);
                }
                var current = s.Query("SELECT f.file_id, f.content_hash FROM server_tables t JOIN server_table_files f ON f.file_id = t.file_id WHERE t.name = $1",
                    r => (Id: r.GetInt64(0), Hash: r.GetString(1)), t.Name);
                if (current.Count > 0 && current[0].Hash == t.Hash)
                {
                    lines.Add($"{t.Name}: unchanged (file {current[0].Id})");
                    continue;
                }
                var fileId = s.Long("INSERT INTO server_table_files(table_name, content_hash, typed_rows, row_count, published_ms) VALUES($1, $2, $3, $4, $5) RETURNING file_id",
                    t.Name, t.Hash, t.TypedRows, t.Count, now)!.Value;
                s.Exec("INSERT INTO server_tables(name, file_id, updated_ms) VALUES($1, $2, $3) ON CONFLICT(name) DO UPDATE SET file_id = excluded.file_id, updated_ms = excluded.updated_ms",
                    t.Name, fileId, now);
                lines.Add($"{t.Name}: published file {fileId} ({t.Count} rows)");
            }
            return lines;
        });
    }

    /// <summary>
    /// Every start: publish the content folder's tables that changed since they were last applied (all of them on
    /// a new database), so the content of a new version reaches a database made by an older one.
    /// </summary>
    public void SeedFromContent(string? dataFolder)
    {
        if (dataFolder is null) return;
        // A file that cannot be read, or a bad table with no good copy yet, stops the start with its own error
        // (naming the file), which the host shows the player; a bad table with a good copy keeps that copy.
        var sources = new Dictionary<string, string>(StringComparer.Ordinal);
        var tables = ContentTables.ReadAll(dataFolder, ctx.Warn, sources);
        if (tables.Count == 0)
        {
            ctx.Warn("no table files to seed the server tables from under " + dataFolder);
            return;
        }
        var problems = new List<string>();
        Check(tables, sources, problems, keepGood: true);
        foreach (var p in problems) ctx.Warn(p);
        foreach (var line in Publish(tables, fromContent: true)) ctx.Info("seed " + line);
    }
}
