/*
 * Covers how the service stores a player's table rows: single inserts, transactions of several
 * writes, the limits on size, depth and number, and what is on disk after a cut-off write. Values
 * go in as plain JSON, are kept as typed cells that name their kind, and are flattened again by
 * TypedCells for comparison. Many tests also query player_rows directly, because a refusal must
 * leave the stored rows as they were and a reply alone does not show that.
 */
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using static BurgerCounter.Service.Tests.ServiceFixture;

namespace BurgerCounter.Service.Tests;

public sealed class PlayerRowTests : IDisposable
{
    private readonly ServiceFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_column_a_row_or_a_table_beyond_the_limits_is_refused_and_stores_nothing()
    {
        var p = _f.NewGuest();
        // 20 MiB in one column, refused for the column before the row's total matters.
        var huge = new string('x', 20 * 1024 * 1024);
        Refused(_f.Service.InsertRow(p.Session, "GoodsInfo", new JsonObject { ["Gold"] = 1, ["blob"] = huge }), "413", "ColumnTooLarge");
        // Five parts of 60 KiB make 300 KiB. Each part passes as a column, so only their sum can
        // be what is refused. Four parts, 240 KiB, still fit in the updates below.
        var wide = new JsonObject();
        for (int i = 0; i < 5; i++) wide["part" + i] = new string('y', 60 * 1024);
        Refused(_f.Service.InsertRow(p.Session, "GoodsInfo", wide), "413", "RowTooLarge");
        Assert.Equal(0L, _f.Sql(s => s.Long("SELECT COUNT(*) FROM player_rows")));

        // Growing a row past the limit one update at a time is refused too, and leaves it as it was.
        var inDate = Ok(_f.Service.InsertRow(p.Session, "GoodsInfo", new JsonObject { ["Gold"] = 1 })).Body!["inDate"]!.GetValue<string>();
        // Updates merge into the row, so it grows by 60 KiB a time. The limit has to be measured
        // on the merged row, as each update by itself is small.
        for (int i = 0; i < 4; i++)
            Ok(_f.Service.TransactionWrite(p.Session, [WriteItem.Update("GoodsInfo", inDate, p.InDate, new JsonObject { ["part" + i] = new string('y', 60 * 1024) })]));
        Refused(_f.Service.TransactionWrite(p.Session, [WriteItem.Update("GoodsInfo", inDate, p.InDate, new JsonObject { ["part4"] = new string('y', 60 * 1024) })]), "413", "RowTooLarge");
        Assert.False(TypedCells.FlattenRows(Ok(_f.Service.GetMyRows(p.Session, "GoodsInfo")).Body)[0]!.AsObject().ContainsKey("part4"));

        // Adds one row fewer than the limit, and the next insert fills the table. The final count
        // of 10 shows the fixture's limit is 10; one more is refused both as a single insert and
        // inside a transaction.
        for (int i = 1; i < _f.Options.MaxRowsPerTable; i++) Ok(_f.Service.InsertRow(p.Session, "StageData", new JsonObject { ["n"] = i }));
        Ok(_f.Service.InsertRow(p.Session, "StageData", new JsonObject { ["n"] = 10 }));
        Refused(_f.Service.InsertRow(p.Session, "StageData", new JsonObject { ["n"] = 11 }), "400", "TooManyRows");
        Refused(_f.Service.TransactionWrite(p.Session, [WriteItem.Insert("StageData", new JsonObject { ["n"] = 12 })]), "400", "TooManyRows");
        Assert.Equal(10L, _f.Sql(s => s.Long("SELECT COUNT(*) FROM player_rows WHERE table_name = 'StageData'")));
    }

    [Theory]
    [InlineData(20, true)]
    [InlineData(31, true)] // 64 levels in typed cells: the deepest a read parses
    [InlineData(32, false)]
    public void A_column_nested_too_deep_to_read_back_is_refused_on_write_and_the_table_still_loads(int levels, bool stored)
    {
        var p = _f.NewGuest();
        JsonNode nested = 1;
        // Wraps the number in one more object per pass. In typed cells each object costs two
        // levels, the cell and its map, and the row and the innermost number cell add one each: 31
        // objects give 1 + 62 + 1 = 64, and 32 give 66.
        for (int i = 0; i < levels; i++) nested = new JsonObject { ["d"] = nested };
        var inDate = Ok(_f.Service.InsertRow(p.Session, "GoodsInfo", new JsonObject { ["Gold"] = 1 })).Body!["inDate"]!.GetValue<string>();
        var write = _f.Service.TransactionWrite(p.Session, [WriteItem.Update("GoodsInfo", inDate, p.InDate, new JsonObject { ["deep"] = nested })]);
        // The clone is needed because a JsonNode can have only one parent, and nested already
        // belongs to the update's object.
        var insert = _f.Service.InsertRow(p.Session, "StageData", new JsonObject { ["deep"] = nested.DeepClone() });
        if (stored)
        {
            Ok(write);
            Ok(insert);
        }
        else
        {
            Refused(write, "400", "BadParameter");
            Refused(insert, "400", "BadParameter");
            Assert.Contains("deep", write.Message);
        }
        // Both tables must still load after a refusal. A column stored too deep to parse would
        // make the read of its table fail, not just go missing itself.
        var row = TypedCells.FlattenRows(Ok(_f.Service.GetMyRows(p.Session, "GoodsInfo")).Body)[0]!.AsObject();
        Assert.Equal(stored, row.ContainsKey("deep"));
        Ok(_f.Service.GetMyRows(p.Session, "StageData"));
    }

    [Theory]
    [InlineData("""{}""", """{"a":1}""")]
    [InlineData("""{"a":{"N":"1"},"b":{"S":"x"}}""", """{"b":"새 이름 \"<&>\" \u00e9","c":[1,2.5,-0.125,1e21,true,null,{"d":[]}]}""")]
    [InlineData("""{"m":{"M":{"x":{"N":"1"}}},"z":{"BOOL":true}}""", """{"m":{"x":2,"y":{"deep":{"deeper":"ok"}}},"z":false,"n":null,"neg":-0,"e":1.5E+300}""")]
    public void A_save_stores_the_text_the_merge_of_typed_cells_gives(string stored, string columns)
    {
        // The save writes its merge in one pass; it must store exactly what merging the typed cells would: with the
        // values parsed (a server's call), and made in code (the embedded game's).
        AssertSameMerge(stored, (JsonObject)JsonNode.Parse(columns)!);
        // Nodes made in code hold .NET values and not parsed text, so these are picked where
        // number formatting could differ: the smallest long, a ulong beyond long's range, a
        // decimal with a trailing zero, negative zero and the smallest double.
        AssertSameMerge(stored, new JsonObject
        {
            ["i"] = -7, ["l"] = long.MinValue, ["d"] = 0.1, ["big"] = 1e21, ["f"] = 2.5f, ["m"] = 12.30m, ["u"] = ulong.MaxValue, ["s"] = "+<é>",
            ["list"] = new JsonArray(1, -0.0, double.Epsilon, (short)3),
        });
    }

    /// <summary>
    /// Builds the expected text the slow way: parses the stored cells, sets each new column over
    /// them and writes the result out. A column present in both is replaced whole and keeps its
    /// place, so stored a and b with new b and c give a, b, c. The texts are compared, so order and
    /// escaping count as well as values.
    /// </summary>
    private void AssertSameMerge(string stored, JsonObject plain)
    {
        var merged = (JsonObject)JsonNode.Parse(stored)!;
        // Cloned because the cell already has the typed row as its parent and cannot be attached
        // to a second object.
        foreach (var (k, v) in TypedCells.ToTypedRow(plain)) merged[k] = v?.DeepClone();
        Assert.Equal(merged.ToJsonString(), new Rows.PlayerRowService(_f.Service.Context).MergedText(stored, plain));
    }

    [Fact]
    public void Rows_come_back_in_typed_cells_and_flatten_to_what_was_written()
    {
        var p = _f.NewGuest();
        var columns = new JsonObject
        {
            ["level"] = 1,
            ["ratio"] = 0.25,
            ["name"] = "say \"cheese\" it's",
            ["isTapJoy"] = false,
            ["nothing"] = null,
            ["starCounts"] = new JsonObject { ["D1"] = 3, ["D12"] = 1 },
            ["dailyQuests"] = new JsonArray(new JsonObject { ["dailyQuestID"] = 2, ["isDone"] = true }),
            ["ticketTime"] = new DateTime(2026, 12, 15, 1, 2, 3, DateTimeKind.Utc),
        };
        var inDate = Ok(_f.Service.InsertRow(p.Session, "StageData", columns)).Body!["inDate"]!.GetValue<string>();

        // Reads the cells before flattening: a number is kept as text under N, an object under M,
        // a list under L, a string under S, and a null as NULL with the value true. The order of
        // keys inside an object is kept, so D12 stays last.
        var typed = Ok(_f.Service.GetMyRows(p.Session, "StageData")).Body!["rows"]![0]!;
        Assert.Equal("1", typed["level"]!["N"]!.GetValue<string>());
        Assert.Equal("D12", typed["starCounts"]!["M"]!.AsObject().Last().Key);
        Assert.True(typed["dailyQuests"]!["L"]![0]!["M"]!["isDone"]!["BOOL"]!.GetValue<bool>());
        Assert.True(typed["nothing"]!["NULL"]!.GetValue<bool>());
        Assert.Equal(inDate, typed["inDate"]!["S"]!.GetValue<string>());

        var flat = TypedCells.FlattenRow(typed.AsObject());
        // The caller never sent owner_inDate; the service adds it and inDate to the row.
        Assert.Equal(p.InDate, flat["owner_inDate"]!.GetValue<string>());
        // The null and the date are left out here and checked below, since a DateTime comes back
        // as a string and would not compare equal as a node.
        foreach (var name in new[] { "level", "ratio", "name", "isTapJoy", "starCounts", "dailyQuests" })
            Assert.True(JsonNode.DeepEquals(columns[name], flat[name]), name);
        Assert.Null(flat["nothing"]);
        // Parsing a time marked as UTC yields local time by default, so it is turned back to UTC
        // before comparing.
        Assert.Equal(new DateTime(2026, 12, 15, 1, 2, 3, DateTimeKind.Utc), DateTime.Parse(flat["ticketTime"]!.GetValue<string>()).ToUniversalTime());
    }

    [Fact]
    public void A_transaction_of_inserts_and_updates_merges_columns()
    {
        var p = _f.NewGuest();
        var goods = Ok(_f.Service.InsertRow(p.Session, "GoodsInfo", new JsonObject { ["Gold"] = 1, ["FreeDia"] = 2 })).Body!["inDate"]!.GetValue<string>();
        var reply = Ok(_f.Service.TransactionWrite(p.Session,
        [
            WriteItem.Update("GoodsInfo", goods, p.InDate, new JsonObject { ["Gold"] = 50 }),
            WriteItem.Insert("TicketInfo", new JsonObject { ["ticketCount"] = 5 }),
        ]));
        Assert.Equal(2, reply.Body!["results"]!.AsArray().Count);
        // Gold is replaced by the update, while FreeDia, which the update does not name, keeps its
        // 2.
        var row = TypedCells.FlattenRows(Ok(_f.Service.GetMyRows(p.Session, "GoodsInfo")).Body).Single()!;
        Assert.Equal(50, row["Gold"]!.GetValue<long>());
        Assert.Equal(2, row["FreeDia"]!.GetValue<long>());
        Assert.Single(Ok(_f.Service.GetMyRows(p.Session, "TicketInfo")).Body!["rows"]!.AsArray());
    }

    [Fact]
    public void A_transaction_that_fails_half_way_changes_no_row()
    {
        var p = _f.NewGuest();
        var other = _f.NewGuest();
        var goods = Ok(_f.Service.InsertRow(p.Session, "GoodsInfo", new JsonObject { ["Gold"] = 1 })).Body!["inDate"]!.GetValue<string>();
        var othersRow = Ok(_f.Service.InsertRow(other.Session, "GoodsInfo", new JsonObject { ["Gold"] = 7 })).Body!["inDate"]!.GetValue<string>();
        // The snapshot takes in the update time as well as the columns, so a row that was touched
        // and given its old values back would still show.
        var before = _f.Sql(s => s.Query("SELECT in_date, columns, updated_ms FROM player_rows ORDER BY id", r => $"{r.GetString(0)}|{r.GetString(1)}|{r.GetInt64(2)}"));

        // Moves the clock on, as a changed updated_ms would otherwise equal the old one and go
        // unnoticed.
        _f.Clock.Advance(TimeSpan.FromSeconds(1));
        // Two valid items come before the failing one, which names the other player's row but
        // gives this player as its owner. The work of the first two must be undone.
        var reply = _f.Service.TransactionWrite(p.Session,
        [
            WriteItem.Update("GoodsInfo", goods, p.InDate, new JsonObject { ["Gold"] = 999 }),
            WriteItem.Insert("TicketInfo", new JsonObject { ["ticketCount"] = 5 }),
            WriteItem.Update("GoodsInfo", othersRow, p.InDate, new JsonObject { ["Gold"] = 0 }),
        ]);
        Refused(reply, "403", "NotOwner");
        // Items are counted from 0, so this is the third one.
        Assert.StartsWith("Item 2:", reply.Message);
        var after = _f.Sql(s => s.Query("SELECT in_date, columns, updated_ms FROM player_rows ORDER BY id", r => $"{r.GetString(0)}|{r.GetString(1)}|{r.GetInt64(2)}"));
        Assert.Equal(before, after);
    }

    /// <summary>
    /// A table name must match a known one exactly. The lower-case name and the one with SQL
    /// appended get the same 404 as a table that does not exist.
    /// </summary>
    [Theory]
    [InlineData("NoSuchTable", "404")]
    [InlineData("userinfo", "404")]
    [InlineData("UserInfo; DROP TABLE player_rows", "404")]
    public void Unknown_tables_are_refused(string table, string status)
    {
        var p = _f.NewGuest();
        Refused(_f.Service.GetMyRows(p.Session, table), status);
        Refused(_f.Service.InsertRow(p.Session, table, new JsonObject()), status);
    }

    [Fact]
    public void Transaction_size_limits_and_reserved_columns_are_refused()
    {
        var p = _f.NewGuest();
        Refused(_f.Service.TransactionWrite(p.Session, []), "400");
        var eleven = Enumerable.Range(0, 11).Select(i => WriteItem.Insert("ItemInfo", new JsonObject { ["n"] = i })).ToList();
        Refused(_f.Service.TransactionWrite(p.Session, eleven), "400");
        // The service assigns inDate itself, so a caller may not send it as a column.
        Refused(_f.Service.InsertRow(p.Session, "ItemInfo", new JsonObject { ["inDate"] = "forged" }), "400");
        Assert.Equal(0L, _f.Sql(s => s.Long("SELECT COUNT(*) FROM player_rows")));
    }

    [Fact]
    public void The_largest_transaction_the_game_writes_is_the_largest_the_service_takes()
    {
        var p = _f.NewGuest();
        List<WriteItem> Items(int n) => Enumerable.Range(0, n).Select(i => WriteItem.Insert("ItemInfo", new JsonObject { ["n"] = i })).ToList();
        // The refused call comes first: the count at the end equals MaxItems only if it stored
        // nothing. All the rows go to one table, so MaxItems must also stay within the fixture's
        // MaxRowsPerTable.
        Refused(_f.Service.TransactionWrite(p.Session, Items(TransactionLimits.MaxItems + 1)), "400");
        Ok(_f.Service.TransactionWrite(p.Session, Items(TransactionLimits.MaxItems)));
        Assert.Equal(TransactionLimits.MaxItems, _f.Sql(s => s.Long("SELECT COUNT(*) FROM player_rows")));
    }

    [SqliteFact]
    public void A_write_cut_off_before_commit_leaves_the_last_committed_state_on_disk()
    {
        var p = _f.NewGuest();
        var goods = Ok(_f.Service.InsertRow(p.Session, "GoodsInfo", new JsonObject { ["Gold"] = 10 })).Body!["inDate"]!.GetValue<string>();
        var db = _f.Options.DatabasePath!;

        // A writer that has sent pages to the WAL (tiny cache forces the spill) but has not committed,
        // then a copy of the files as they are on disk: what a killed process leaves behind.
        using (var c = new SqliteConnection($"Data Source={db};Pooling=False"))
        {
            c.Open();
            using var tx = c.BeginTransaction();
            using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            // Overwrites the committed Gold of 10 with 999 and adds 500 rows of 2,000 characters
            // each, about 1 MB, far more than a one-page cache can hold.
            cmd.CommandText = "PRAGMA cache_size = 1; UPDATE player_rows SET columns = '{\"Gold\":{\"N\":\"999\"}}'; " +
                              "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 500) " +
                              "INSERT INTO player_rows(in_date, account_id, table_name, columns, created_ms, updated_ms) " +
                              "SELECT 'x' || i, (SELECT MIN(id) FROM accounts), 'ItemInfo', printf('%.2000c', 'x'), 0, 0 FROM n;";
            cmd.ExecuteNonQuery();
            // Without spilled pages in the WAL the copy would hold no unfinished write, and the
            // test would pass without testing anything.
            Assert.True(new FileInfo(db + "-wal").Length > 100_000, "the uncommitted write reached the WAL");
            var crashed = Path.Combine(_f.Folder, "crashed");
            Directory.CreateDirectory(crashed);
            // The copy must be made while the transaction is open, since leaving the block rolls
            // it back. The WAL goes along because committed pages may still be only there; SQLite
            // rebuilds its shared-memory index when the copy is opened.
            File.Copy(db, Path.Combine(crashed, "backend.db"));
            File.Copy(db + "-wal", Path.Combine(crashed, "backend.db-wal"));
        }

        // On opening, SQLite takes WAL frames only up to the last commit, so Gold must read 10
        // again and the 500 ItemInfo rows must be gone.
        using var reopened = BackendService.Open(_f.MakeOptions(Path.Combine(_f.Folder, "crashed", "backend.db")));
        var session = Ok(reopened.GuestSignIn(p.GuestId)).Body!["sessionToken"]!.GetValue<string>();
        var row = TypedCells.FlattenRows(Ok(reopened.GetMyRows(session, "GoodsInfo")).Body).Single()!;
        Assert.Equal(goods, row["inDate"]!.GetValue<string>());
        Assert.Equal(10, row["Gold"]!.GetValue<long>());
        Assert.Empty(Ok(reopened.GetMyRows(session, "ItemInfo")).Body!["rows"]!.AsArray());
        Assert.Equal("ok", reopened.Context.Db.Read(s => s.Text("PRAGMA integrity_check")));
    }
}
