/*
 * Lists, inserts and updates an account's rows in player_rows, where a row's columns are stored as
 * one JSON text. Columns pass through TypedColumns and then CheckedSize before they are stored.
 * InsertRow adds a single row through Insert, while TransactionWrite runs its updates one by one,
 * collects its inserts for InsertAll and then calls the settle step. Update works inside its
 * caller's transaction and leaves the table and column name checks to that caller. Refusals are
 * thrown as ServiceFault.
 */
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
    /// <summary>
    /// Inserts and updates count together; receipts handled by the settle step do not count.
    /// </summary>
    public const int MaxItemsPerTransaction = 10;
    public const int MaxReadLimit = 100;
    private const int MaxColumnNameLength = 64;

    /// <summary>
    /// ReplyRow puts stored columns into the same object as these three fields, so a stored column
    /// of such a name would overwrite the row's own value. The match is case-sensitive.
    /// </summary>
    private static readonly HashSet<string> ReservedColumns = new(StringComparer.Ordinal) { "inDate", "owner_inDate", "updatedAt" };

    public JsonObject GetMyRows(Account account, string? table, int limit)
    {
        RequireTable(table);
        if (limit is < 1 or > MaxReadLimit) throw ServiceFault.BadParameter($"The limit is 1 to {MaxReadLimit}.");
        // Ordering by id keeps the result stable between calls. Rows past the limit are left out,
        // and nothing in the reply says so.
        var rows = ctx.Db.ReadOne(s => s.Query(
            "SELECT in_date, columns, updated_ms FROM player_rows WHERE account_id = $1 AND table_name = $2 ORDER BY id LIMIT $3",
            r => ReplyRow(r.GetString(0), account.InDate, r.GetString(1), r.GetInt64(2)), account.Id, table, limit));
        return new JsonObject { ["rows"] = new JsonArray([.. rows]) };
    }

    /// <summary>
    /// Accepts every known table, RankData included, which TransactionWrite refuses.
    /// </summary>
    public JsonObject InsertRow(Account account, string? table, JsonObject? columns)
    {
        RequireTable(table);
        var typed = TypedColumns(columns);
        var inDate = ctx.Db.WriteOne(s => Insert(s, account, table!, typed));
        return new JsonObject { ["inDate"] = inDate };
    }

    /// <summary>All items in one SQL transaction: one refused item leaves every row as it was. The settle step
    /// (receipts credited by these rows) runs in the same transaction, so the credit and its receipt's
    /// settlement are stored together or not at all.</summary>
    public JsonObject TransactionWrite(Account account, IReadOnlyList<WriteItem>? items, Func<DbSession, JsonArray>? settle = null)
    {
        items ??= [];
        // An empty list is accepted when there is a settle step, so receipts can be settled
        // without writing a row.
        if (items.Count == 0 && settle is null) throw ServiceFault.BadParameter("The transaction has no items.");
        if (items.Count > MaxItemsPerTransaction) throw ServiceFault.BadParameter($"A transaction holds at most {MaxItemsPerTransaction} items.");
        JsonArray? settled = null;
        var results = ctx.Db.Write(s =>
        {
            var list = new JsonArray();
            var inserts = new List<(string InDate, string Table, string Columns)>();
            Dictionary<string, long>? rowCounts = null;
            for (var i = 0; i < items.Count; i++)
            {
                // Thrown outside the try because the message already names the item; inside, it
                // would get the prefix twice.
                var item = items[i] ?? throw ServiceFault.BadParameter($"Item {i} is empty.");
                try
                {
                    RequireTable(item.Table);
                    // Tested before the action is looked at, so it bars updates as well as
                    // inserts. Update itself has no such check.
                    if (item.Table == PlayerTables.RankData)
                        throw ServiceFault.Forbidden("RankDataReadOnly", "RankData rows change only through insert row and the rank score update.");
                    var typed = TypedColumns(item.Columns);
                    string inDate;
                    if (item.Action == WriteAction.Insert)
                    {
                        // InsertAll does not measure rows, so the size is checked here, where a
                        // refusal still gets its item number.
                        var text = CheckedSize(typed);
                        // Loaded at the first insert, so a transaction of updates skips the query.
                        // The collected inserts are not in the database yet, so the count is
                        // carried forward in memory: with a maximum of 5 and 4 rows stored, the
                        // first insert sees 4 and passes, the second sees 5 and is refused.
                        rowCounts ??= RowCounts(s, account);
                        var have = rowCounts.GetValueOrDefault(item.Table);
                        if (have >= ctx.Options.MaxRowsPerTable) throw TooManyRows(item.Table);
                        rowCounts[item.Table] = have + 1;
                        inDate = Ids.NewInDate(ctx.Now);
                        inserts.Add((inDate, item.Table, text));
                    }
                    else
                    {
                        // Compares only the owner the item claims; Update checks the owner stored
                        // with the row.
                        if (item.OwnerInDate != account.InDate) throw ServiceFault.Forbidden("NotOwner", "The row's owner is not the signed-in account.");
                        Update(s, account, item.Table, item.RowInDate, typed);
                        inDate = item.RowInDate!;
                    }
                    list.Add(new JsonObject { ["table"] = item.Table, ["inDate"] = inDate, ["action"] = item.Action == WriteAction.Insert ? "insert" : "update" });
                }
                catch (ServiceFault f)
                {
                    // Status and error code stay the same, so callers can still tell refusals
                    // apart; only the message gains the item's index.
                    throw new ServiceFault(f.StatusCode, f.ErrorCode, $"Item {i}: {f.Message}");
                }
            }
            // Inserts run after all updates, and settle runs last, once every row has been
            // written. Faults from these two steps carry no item number.
            InsertAll(s, account, inserts);
            if (settle != null) settled = settle(s);
            return list;
        });
        var reply = new JsonObject { ["results"] = results };
        // Left out when no settle step was given; a step that marked nothing still yields an empty
        // array.
        if (settled != null) reply["settled"] = settled;
        return reply;
    }

    /// <summary>Updates one owned row inside the caller's transaction and returns the merged typed row.</summary>
    public JsonObject Update(DbSession s, Account account, string table, string? rowInDate, JsonObject typedColumns)
    {
        // The columns are merged in memory and written back whole, so another update landing
        // between this read and the write would be overwritten; hence LockRow on the select.
        var found = s.Query("SELECT id, account_id, columns FROM player_rows WHERE in_date = $1 AND table_name = $2" + s.Db.LockRow,
            r => (Id: r.GetInt64(0), Owner: r.GetInt64(1), Columns: r.GetString(2)), rowInDate ?? "", table);
        // A missing row, one in another table and one of another account get the same answer, so
        // the reply does not reveal whether the row exists.
        if (found.Count == 0 || found[0].Owner != account.Id)
            throw ServiceFault.Forbidden("NotOwner", "The row does not exist or belongs to another account.");
        var merged = (JsonObject)JsonNode.Parse(found[0].Columns)!;
        // Columns not named in the update are kept: stored a=1, b=2 with update b=3, c=4 gives
        // a=1, b=3, c=4. The clone is needed because a JsonNode can have only one parent.
        foreach (var (k, v) in typedColumns) merged[k] = v?.DeepClone();
        // Measures the merged row, so even a small update is refused when the stored columns leave
        // too little room.
        var text = CheckedSize(merged);
        s.Exec("UPDATE player_rows SET columns = $1, updated_ms = $2 WHERE id = $3", text, TimeText.ToMs(ctx.Now), found[0].Id);
        return merged;
    }

    /// <summary>
    /// Null is refused too, which is what lets InsertRow use table! afterwards.
    /// </summary>
    public static void RequireTable(string? table)
    {
        if (!PlayerTables.IsKnown(table)) throw ServiceFault.NotFound("TableNotFound", "There is no player table of that name.");
    }

    /// <summary>
    /// Names are checked before any cell is converted. An empty set passes these checks; only a
    /// missing one is refused.
    /// </summary>
    public static JsonObject TypedColumns(JsonObject? columns)
    {
        if (columns is null) throw ServiceFault.BadParameter("The column set is missing.");
        foreach (var (name, _) in columns)
        {
            if (name.Length is 0 or > MaxColumnNameLength) throw ServiceFault.BadParameter($"A column name is 1 to {MaxColumnNameLength} characters.");
            if (ReservedColumns.Contains(name)) throw ServiceFault.BadParameter($"The column name {name} is reserved.");
        }
        return TypedCells.ToTypedRow(columns);
    }

    /// <summary>The new rows of a transaction in one statement (one round trip to a database server), in item order.</summary>
    private void InsertAll(DbSession s, Account account, List<(string InDate, string Table, string Columns)> rows)
    {
        // VALUES with no row after it would be invalid SQL.
        if (rows.Count == 0) return;
        var ms = TimeText.ToMs(ctx.Now);
        var sql = new System.Text.StringBuilder("INSERT INTO player_rows(in_date, account_id, table_name, columns, created_ms, updated_ms) VALUES");
        var args = new List<object?>(rows.Count * 4 + 2) { account.Id, ms };
        foreach (var (inDate, table, columns) in rows)
        {
            // $1 and $2 are shared by all rows, and each row adds three more. The first row has n
            // = 2 and uses $3 to $5, the second has n = 5 and uses $6 to $8. n == 2 therefore also
            // marks the row that needs no comma.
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
        // Counts bytes of the JSON text, names and punctuation included. Default serialisation
        // escapes non-ASCII letters, so é takes six bytes.
        var total = System.Text.Encoding.UTF8.GetByteCount(text);
        // A column's text is part of its row's: only a row past the column limit (rare) has its columns measured.
        if (total > o.MaxColumnBytes)
        {
            // Runs before the row limit is tested, so a row past both limits is reported as
            // ColumnTooLarge.
            foreach (var (name, cell) in typedRow)
            {
                var bytes = System.Text.Encoding.UTF8.GetByteCount(cell?.ToJsonString() ?? "null");
                if (bytes > o.MaxColumnBytes)
                    throw ServiceFault.TooLarge("ColumnTooLarge", $"The column {name} holds {bytes} bytes; a column holds at most {o.MaxColumnBytes}.");
            }
        }
        if (total > o.MaxRowBytes) throw ServiceFault.TooLarge("RowTooLarge", $"The row holds {total} bytes; a row holds at most {o.MaxRowBytes}.");
        return text;
    }

    /// <summary>How many rows the account keeps of each table, read once per transaction.</summary>
    private static Dictionary<string, long> RowCounts(DbSession s, Account account) =>
        s.Query("SELECT table_name, COUNT(*) FROM player_rows WHERE account_id = $1 GROUP BY table_name",
            r => (Table: r.GetString(0), Count: r.GetInt64(1)), account.Id).ToDictionary(c => c.Table, c => c.Count, StringComparer.Ordinal);

    private ServiceFault TooManyRows(string table) =>
        new("400", "TooManyRows", $"An account keeps at most {ctx.Options.MaxRowsPerTable} rows of the table {table}.");

    /// <summary>One new row, refused when the account keeps the most rows of the table already: one statement.</summary>
    private string Insert(DbSession s, Account account, string table, JsonObject typedColumns)
    {
        var text = CheckedSize(typedColumns);
        var now = ctx.Now;
        var inDate = Ids.NewInDate(now);
        // Counting and inserting in one statement needs no separate read. With a maximum of 5, 4
        // stored rows satisfy 4 < 5 and the row goes in; at 5 the select yields nothing, Exec
        // returns 0 and the fault is thrown.
        if (s.Exec("INSERT INTO player_rows(in_date, account_id, table_name, columns, created_ms, updated_ms) SELECT $1, $2, $3, $4, $5, $5 " +
                   "WHERE (SELECT COUNT(*) FROM player_rows WHERE account_id = $2 AND table_name = $3) < $6",
                inDate, account.Id, table, text, TimeText.ToMs(now), (long)ctx.Options.MaxRowsPerTable) == 0)
            throw TooManyRows(table);
        return inDate;
    }

    private static JsonObject ReplyRow(string inDate, string ownerInDate, string columnsJson, long updatedMs)
    {
        // The row's own fields are wrapped as typed cells under "S", to sit beside stored columns
        // that are typed already.
        var row = new JsonObject
        {
            ["inDate"] = new JsonObject { ["S"] = inDate },
            ["owner_inDate"] = new JsonObject { ["S"] = ownerInDate },
            ["updatedAt"] = new JsonObject { ["S"] = TimeText.IsoMs(updatedMs) },
        };
        var stored = (JsonObject)JsonNode.Parse(columnsJson)!;
        // The names are copied to a list first because removing entries while enumerating the
        // object would throw.
        foreach (var name in stored.Select(c => c.Key).ToList())
        {
            // Moved, not copied: the parsed row is thrown away.
            var cell = stored[name];
            // A node that still has a parent cannot be assigned to another object, so it is
            // detached first.
            stored.Remove(name);
            row[name] = cell;
        }
        return row;
    }
}
