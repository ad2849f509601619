using System.Text.Json.Nodes;
using BurgerCounter.Service.Accounts;
using BurgerCounter.Service.Protocol;
using BurgerCounter.Service.Storage;

namespace BurgerCounter.Service.Rows;

/// <summary>
/// Player rows, stored generically: table name, owner, row inDate and the columns as a typed row.
/// An account reads and writes only its own rows.
/// </summary>
internal sealed class PlayerRowService(ServiceContext ctx)
{
    public const int MaxReadLimit = 100;
    private const int MaxColumnNameLength = 64;

    private static readonly HashSet<string> ReservedColumns = new(StringComparer.Ordinal) { "inDate", "owner_inDate", "updatedAt", "version" };

    public JsonObject GetMyRows(Account account, string? table, int limit)
    {
        RequireTable(table);
        if (limit is < 1 or > MaxReadLimit) throw ServiceFault.BadParameter($"The limit is 1 to {MaxReadLimit}.");
        var rows = ctx.Db.ReadOne(s => s.Query(
            "SELECT in_date, columns, updated_ms, version FROM player_rows WHERE account_id = $1 AND table_name = $2 ORDER BY id LIMIT $3",
            r => ReplyRow(r.GetString(0), account.InDate, r.GetString(1), r.GetInt64(2), r.GetInt64(3)), account.Id, table, limit));
        return new JsonObject { ["rows"] = new JsonArray([.. rows]) };
    }

    /// <summary>Each table's first row (the one a one-row read returns) with its version: how a device learns,
    /// without reading the columns, that another one has saved since.</summary>
    public JsonObject GetMyRowVersions(Account account)
    {
        var rows = ctx.Db.ReadOne(s => s.Query(
            "SELECT table_name, in_date, version FROM player_rows WHERE account_id = $1 ORDER BY id",
            r => (Table: r.GetString(0), InDate: r.GetString(1), Version: r.GetInt64(2)), account.Id));
        var list = new JsonArray();
        foreach (var row in rows.DistinctBy(r => r.Table))
            list.Add(new JsonObject { ["table"] = row.Table, ["inDate"] = row.InDate, ["version"] = row.Version });
        return new JsonObject { ["rows"] = list };
    }

    public JsonObject InsertRow(Account account, string? table, JsonObject? columns)
    {
        RequireTable(table);
        var typed = TypedColumns(columns);
        var inDate = ctx.Db.WriteOne(s => Insert(s, account, table!, typed));
        return new JsonObject { ["inDate"] = inDate };
    }

    /// <summary>All items in one SQL transaction: one refused item leaves every row as it was. The settle step
    /// (receipts credited by these rows) runs in the same transaction, so the credit and its receipt's
    /// settlement are stored together or not at all. An item that names the version it was based on is written
    /// only while the row is still at that version (checked by the writing statement itself, so two processes
    /// cannot both pass); every stale item is named in the "409" refusal, and nothing of the transaction is kept.</summary>
    public JsonObject TransactionWrite(Account account, IReadOnlyList<WriteItem>? items, Func<DbSession, JsonArray>? settle = null)
    {
        items ??= [];
        if (items.Count == 0 && settle is null) throw ServiceFault.BadParameter("The transaction has no items.");
        if (items.Count > TransactionLimits.MaxItems) throw ServiceFault.BadParameter($"A transaction holds at most {TransactionLimits.MaxItems} items.");
        JsonArray? settled = null;
        var results = ctx.Db.Write(s =>
        {
            var list = new JsonArray();
            var inserts = new List<(string InDate, string Table, string Columns)>();
            var conflicts = new List<Conflict>();
            Dictionary<string, long>? rowCounts = null;
            for (var i = 0; i < items.Count; i++)
            {
                var item = items[i] ?? throw ServiceFault.BadParameter($"Item {i} is empty.");
                try
                {
                    RequireTable(item.Table);
                    if (item.Table == PlayerTables.RankData)
                        throw ServiceFault.Forbidden("RankDataReadOnly", "RankData rows change only through insert row and the rank score update.");
                    if (item.Version is null && !ctx.Options.UnversionedWrites)
                        throw new ServiceFault("400", "VersionRequired", "The item names no row version; this service takes only versioned writes.");
                    if (item.Version < 0) throw ServiceFault.BadParameter("A row version is 0 or more.");
                    CheckColumns(item.Columns);
                    string inDate;
                    long version;
                    if (item.Action == WriteAction.Insert)
                    {
                        if (item.Version > 0) throw ServiceFault.BadParameter("An insert is based on version 0 (no row yet).");
                        var text = CheckedSize(TypedCells.ToTypedRow(item.Columns!));
                        rowCounts ??= RowCounts(s, account);
                        var have = rowCounts.GetValueOrDefault(item.Table);
                        if (item.Version == 0 && have > 0)
                        {
                            conflicts.Add(Current(s, account, i, item.Table));
                            continue;
                        }
                        if (have >= ctx.Options.MaxRowsPerTable) throw TooManyRows(item.Table);
                        rowCounts[item.Table] = have + 1;
                        inDate = Ids.NewInDate(ctx.Now);
                        version = 1;
                        inserts.Add((inDate, item.Table, text));
                    }
                    else
                    {
                        if (item.OwnerInDate != account.InDate) throw ServiceFault.Forbidden("NotOwner", "The row's owner is not the signed-in account.");
                        var written = Write(s, account, item.Table, item.RowInDate, item.Version, stored => (MergedText(stored, item.Columns!), null));
                        if (written.Stale is { } stale)
                        {
                            conflicts.Add(stale with { Item = i });
                            continue;
                        }
                        inDate = item.RowInDate!;
                        version = written.Version;
                    }
                    list.Add(new JsonObject
                    {
                        ["table"] = item.Table, ["inDate"] = inDate, ["action"] = item.Action == WriteAction.Insert ? "insert" : "update", ["version"] = version,
                    });
                }
                catch (ServiceFault f)
                {
                    throw new ServiceFault(f.StatusCode, f.ErrorCode, $"Item {i}: {f.Message}", f.Body);
                }
            }
            if (conflicts.Count > 0) throw VersionConflict(items, conflicts);
            InsertAll(s, account, inserts);
            if (settle != null) settled = settle(s);
            return list;
        });
        var reply = new JsonObject { ["results"] = results };
        if (settled != null) reply["settled"] = settled;
        return reply;
    }

    /// <summary>A stale item: the row as it stands now (no row: empty inDate, version 0).</summary>
    internal sealed record Conflict(int Item, string Table, string InDate, long Version);

    private static ServiceFault VersionConflict(IReadOnlyList<WriteItem> items, List<Conflict> conflicts)
    {
        var first = conflicts[0];
        var body = new JsonObject
        {
            ["conflicts"] = new JsonArray([.. conflicts.Select(c => (JsonNode)new JsonObject
            {
                ["item"] = c.Item, ["table"] = c.Table, ["inDate"] = c.InDate, ["version"] = c.Version,
            })]),
        };
        return new ServiceFault("409", "VersionConflict",
            $"Item {first.Item}: the {first.Table} row is at version {first.Version}, not {items[first.Item].Version}; " +
            "read it again and write the merged values.", body);
    }

    /// <summary>The account's first row of a table, the one a version-0 insert found in its way.</summary>
    private static Conflict Current(DbSession s, Account account, int item, string table)
    {
        var row = s.Query("SELECT in_date, version FROM player_rows WHERE account_id = $1 AND table_name = $2 ORDER BY id LIMIT 1",
            r => (InDate: r.GetString(0), Version: r.GetInt64(1)), account.Id, table);
        return row.Count == 0 ? new Conflict(item, table, "", 0) : new Conflict(item, table, row[0].InDate, row[0].Version);
    }

    /// <summary>Updates one owned row inside the caller's transaction: the merged typed row and the row's new
    /// version, or, when <paramref name="basedOn"/> is given and the row has moved past it, the row as it stands.</summary>
    public (JsonObject? Merged, long Version, Conflict? Stale) Update(DbSession s, Account account, string table, string? rowInDate, JsonObject typedColumns, long? basedOn = null) =>
        Write(s, account, table, rowInDate, basedOn, stored =>
        {
            var merged = (JsonObject)JsonNode.Parse(stored)!;
            foreach (var (k, v) in typedColumns) merged[k] = v?.DeepClone();
            return (CheckedSize(merged), merged);
        });

    /// <summary>The row's new stored text: the stored columns with the plain <paramref name="columns"/> written over
    /// them as typed cells (in place; new ones after), as <see cref="Update"/>'s merge would serialize, written in one
    /// pass without building the merged row; checked as <see cref="CheckedSize"/> checks it.</summary>
    internal string MergedText(string stored, JsonObject columns)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(stored.Length + 256);
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(stored);
            // The writer refuses to nest past the depth every read parses to, as the reader would refuse its text.
            using var w = new System.Text.Json.Utf8JsonWriter(buffer, new System.Text.Json.JsonWriterOptions { MaxDepth = ReadDepth });
            w.WriteStartObject();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (columns.TryGetPropertyValue(p.Name, out var v))
                {
                    w.WritePropertyName(p.Name);
                    TypedCells.WriteCell(w, v);
                }
                else p.WriteTo(w);
            }
            foreach (var (k, v) in columns)
            {
                if (doc.RootElement.TryGetProperty(k, out _)) continue;
                w.WritePropertyName(k);
                TypedCells.WriteCell(w, v);
            }
            w.WriteEndObject();
        }
        catch (InvalidOperationException)
        {
            // Too deep to read back: the slow path names the column.
            return Slow();
        }
        var bytes = buffer.WrittenSpan;
        // Past the column limit (rare): the slow path gives the exact refusal.
        if (bytes.Length > ctx.Options.MaxColumnBytes || bytes.Length > ctx.Options.MaxRowBytes) return Slow();
        return System.Text.Encoding.UTF8.GetString(bytes);

        string Slow()
        {
            var merged = (JsonObject)JsonNode.Parse(stored)!;
            foreach (var (k, v) in TypedCells.ToTypedRow(columns)) merged[k] = v?.DeepClone();
            return CheckedSize(merged);
        }
    }

    /// <summary>Reads the row for the write (locked), checks its owner and version, and stores the text
    /// <paramref name="merge"/> makes of its stored columns.</summary>
    private (JsonObject? Merged, long Version, Conflict? Stale) Write(DbSession s, Account account, string table, string? rowInDate, long? basedOn,
        Func<string, (string Text, JsonObject? Merged)> merge)
    {
        var found = s.Query("SELECT id, account_id, columns, version FROM player_rows WHERE in_date = $1 AND table_name = $2" + s.Db.LockRow,
            r => (Id: r.GetInt64(0), Owner: r.GetInt64(1), Columns: r.GetString(2), Version: r.GetInt64(3)), rowInDate ?? "", table);
        if (found.Count == 0 || found[0].Owner != account.Id)
            throw ServiceFault.Forbidden("NotOwner", "The row does not exist or belongs to another account.");
        var row = found[0];
        if (basedOn is { } expected && row.Version != expected) return (null, row.Version, new Conflict(-1, table, rowInDate!, row.Version));
        var (text, merged) = merge(row.Columns);
        // The version in the condition as well: the statement itself refuses a row that another writer moved on.
        if (s.Exec("UPDATE player_rows SET columns = $1, updated_ms = $2, version = version + 1 WHERE id = $3 AND version = $4",
                text, TimeText.ToMs(ctx.Now), row.Id, row.Version) == 0)
        {
            var now = s.Long("SELECT version FROM player_rows WHERE id = $1", row.Id) ?? 0;
            return (null, now, new Conflict(-1, table, rowInDate!, now));
        }
        return (merged, row.Version + 1, null);
    }

    public static void RequireTable(string? table)
    {
        if (!PlayerTables.IsKnown(table)) throw ServiceFault.NotFound("TableNotFound", "There is no player table of that name.");
    }

    public static JsonObject TypedColumns(JsonObject? columns)
    {
        CheckColumns(columns);
        return TypedCells.ToTypedRow(columns!);
    }

    private static void CheckColumns(JsonObject? columns)
    {
        if (columns is null) throw ServiceFault.BadParameter("The column set is missing.");
        foreach (var (name, _) in columns)
        {
            if (name.Length is 0 or > MaxColumnNameLength) throw ServiceFault.BadParameter($"A column name is 1 to {MaxColumnNameLength} characters.");
            if (ReservedColumns.Contains(name)) throw ServiceFault.BadParameter($"The column name {name} is reserved.");
        }
    }

    /// <summary>The new rows of a transaction in one statement (one round trip to a database server), in item order.</summary>
    private void InsertAll(DbSession s, Account account, List<(string InDate, string Table, string Columns)> rows)
    {
        if (rows.Count == 0) return;
        var ms = TimeText.ToMs(ctx.Now);
        var sql = new System.Text.StringBuilder("INSERT INTO player_rows(in_date, account_id, table_name, columns, created_ms, updated_ms) VALUES");
        var args = new List<object?>(rows.Count * 4 + 2) { account.Id, ms };
        foreach (var (inDate, table, columns) in rows)
        {
            var n = args.Count;
            sql.Append(n == 2 ? " " : ", ").Append(System.Globalization.CultureInfo.InvariantCulture, $"(${n + 1}, $1, ${n + 2}, ${n + 3}, $2, $2)");
            args.Add(inDate);
            args.Add(table);
            args.Add(columns);
        }
        s.Exec(sql.ToString(), [.. args]);
    }

    /// <summary>The row's stored text, refused with "413" when a column or the whole row is larger than the
    /// service allows (one account must not fill the database).</summary>
    private string CheckedSize(JsonObject typedRow)
    {
        var o = ctx.Options;
        var text = typedRow.ToJsonString();
        var total = System.Text.Encoding.UTF8.GetByteCount(text);
        // A column's text is part of its row's: only a row past the column limit (rare) has its columns measured.
        if (total > o.MaxColumnBytes)
        {
            foreach (var (name, cell) in typedRow)
            {
                var bytes = System.Text.Encoding.UTF8.GetByteCount(cell?.ToJsonString() ?? "null");
                if (bytes > o.MaxColumnBytes)
                    throw ServiceFault.TooLarge("ColumnTooLarge", $"The column {name} holds {bytes} bytes; a column holds at most {o.MaxColumnBytes}.");
            }
        }
        if (total > o.MaxRowBytes) throw ServiceFault.TooLarge("RowTooLarge", $"The row holds {total} bytes; a row holds at most {o.MaxRowBytes}.");
        RequireReadable(typedRow, text);
        return text;
    }

    /// <summary>A row is stored only when it reads back: its typed text nests no deeper than every read of it parses
    /// (a column of maps nested 32 deep doubles to 64 levels in typed cells, and that table would never load again).</summary>
    private static void RequireReadable(JsonObject typedRow, string text)
    {
        var reader = new System.Text.Json.Utf8JsonReader(System.Text.Encoding.UTF8.GetBytes(text), new System.Text.Json.JsonReaderOptions { MaxDepth = ReadDepth });
        try
        {
            while (reader.Read()) { }
        }
        catch (System.Text.Json.JsonException)
        {
            var column = typedRow.FirstOrDefault(c => Depth(c.Value) >= ReadDepth - 1).Key ?? "?";
            throw ServiceFault.BadParameter($"The column {column} nests too deep to be read back; a row nests at most {ReadDepth} levels in typed cells.");
        }
    }

    /// <summary>The depth every read of a stored row parses to (the JSON reader's default).</summary>
    private const int ReadDepth = 64;

    private static int Depth(JsonNode? n) => n switch
    {
        JsonObject o => 1 + (o.Count == 0 ? 0 : o.Max(p => Depth(p.Value))),
        JsonArray a => 1 + (a.Count == 0 ? 0 : a.Max(Depth)),
        _ => 0,
    };

    /// <summary>How many rows the account keeps of each table, read once per transaction. The account's row is
    /// locked first, so two processes inserting for one account take turns: neither adds a row the other's
    /// count did not see (a second first row of a table, or one past the limit).</summary>
    private static Dictionary<string, long> RowCounts(DbSession s, Account account)
    {
        // The account's lock, then the counts as they stand once it is held (their statement starts after it): one round trip.
        var counts = new Dictionary<string, long>(StringComparer.Ordinal);
        s.Batch(new Statement("SELECT id FROM accounts WHERE id = $1" + s.Db.LockRow, _ => { }, account.Id),
            new Statement("SELECT table_name, COUNT(*) FROM player_rows WHERE account_id = $1 GROUP BY table_name", r => counts[r.GetString(0)] = r.GetInt64(1), account.Id));
        return counts;
    }

    private ServiceFault TooManyRows(string table) =>
        new("400", "TooManyRows", $"An account keeps at most {ctx.Options.MaxRowsPerTable} rows of the table {table}.");

    /// <summary>One new row, refused when the account keeps the most rows of the table already: one statement.</summary>
    private string Insert(DbSession s, Account account, string table, JsonObject typedColumns)
    {
        var text = CheckedSize(typedColumns);
        var now = ctx.Now;
        var inDate = Ids.NewInDate(now);
        if (s.Exec("INSERT INTO player_rows(in_date, account_id, table_name, columns, created_ms, updated_ms) SELECT $1, $2, $3, $4, $5, $5 " +
                   "WHERE (SELECT COUNT(*) FROM player_rows WHERE account_id = $2 AND table_name = $3) < $6",
                inDate, account.Id, table, text, TimeText.ToMs(now), (long)ctx.Options.MaxRowsPerTable) == 0)
            throw TooManyRows(table);
        return inDate;
    }

    private static JsonObject ReplyRow(string inDate, string ownerInDate, string columnsJson, long updatedMs, long version)
    {
        var row = new JsonObject
        {
            ["inDate"] = new JsonObject { ["S"] = inDate },
            ["owner_inDate"] = new JsonObject { ["S"] = ownerInDate },
            ["updatedAt"] = new JsonObject { ["S"] = TimeText.IsoMs(updatedMs) },
            ["version"] = new JsonObject { ["N"] = version.ToString(System.Globalization.CultureInfo.InvariantCulture) },
        };
        var stored = (JsonObject)JsonNode.Parse(columnsJson)!;
        foreach (var name in stored.Select(c => c.Key).ToList())
        {
            // Moved, not copied: the parsed row is thrown away.
            var cell = stored[name];
            stored.Remove(name);
            row[name] = cell;
        }
        return row;
    }
}
