/*
 * Checks how the service keeps its database and its content tables. The first tests look at
 * connections, kept statements and migrations through direct SQL. The later ones change files in
 * the fixture's content folder and publish them, either by reopening the service or by the
 * operator's PublishTables, then read the tables back through a guest's session. The order of
 * writing files and reopening is what these tests are about, since a changed file has no effect
 * until one of the two happens.
 */
using static BurgerCounter.Service.Tests.ServiceFixture;

namespace BurgerCounter.Service.Tests;

public sealed class StorageTests : IDisposable
{
    private readonly ServiceFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Foreign keys, the busy timeout and the sync level belong to a connection and not to the
    /// file, so they are asked of a connection the service itself hands out for reading.
    /// </summary>
    [SqliteFact]
    public void The_file_uses_WAL_foreign_keys_a_busy_timeout_and_full_sync()
    {
        Assert.Equal("wal", _f.Sql(s => s.Text("PRAGMA journal_mode")));
        Assert.Equal(1L, _f.Sql(s => s.Long("PRAGMA foreign_keys")));
        Assert.True(_f.Sql(s => s.Long("PRAGMA busy_timeout")) > 0);
        Assert.Equal(2L, _f.Sql(s => s.Long("PRAGMA synchronous"))); // FULL
    }

    [Fact]
    public void Statements_kept_between_calls_give_each_call_its_own_values_and_nothing_of_a_failed_write()
    {
        // The same SQL text is used for every call with only the parameters differing, so that a
        // statement kept from an earlier call can serve the next.
        const string Count = "SELECT COUNT(*) FROM settings WHERE key = $1";
        const string Put = "INSERT INTO settings(key, value) VALUES($1, $2)";
        var db = _f.Service.Context.Db;
        db.Write(s => s.Exec(Put, "kept-a", "1"));
        Assert.Equal(1L, _f.Sql(s => s.Long(Count, "kept-a")));
        // If the value of the call before were still bound, this would count kept-a and give 1.
        Assert.Equal(0L, _f.Sql(s => s.Long(Count, "kept-b")));

        // A write that fails after a statement ran leaves nothing, and the connection it had serves the next calls.
        for (var i = 0; i < 3; i++)
            Assert.Throws<InvalidOperationException>(() => db.Write(s =>
            {
                // The insert runs before the exception, so there is something to undo. Throws
                // wants this exact type, so the exception must reach the caller unwrapped.
                s.Exec(Put, "kept-b", "2");
                throw new InvalidOperationException("cut off");
            }));
        Assert.Equal(0L, _f.Sql(s => s.Long(Count, "kept-b")));
        // The same insert now goes through and its own value 3 is read back, not the 2 of the
        // failed tries.
        db.Write(s => s.Exec(Put, "kept-b", "3"));
        Assert.Equal("3", _f.Sql(s => s.Text("SELECT value FROM settings WHERE key = $1", "kept-b")));
    }

    [SqliteFact]
    public void A_kept_statement_runs_again_while_its_own_rows_are_still_being_read()
    {
        // SQLite runs a second command on a connection while the first one's reader is open: the kept statement is busy then.
        const string Keys = "SELECT key FROM settings WHERE key BETWEEN $1 AND 'kept-z' ORDER BY key";
        _f.Service.Context.Db.Write(s => s.Exec("INSERT INTO settings(key, value) VALUES('kept-a', '1'), ('kept-b', '2')"));
        // The outer query yields kept-a and kept-b, and for each the same SQL runs again from that
        // key on. From kept-a it finds two keys, from kept-b one, hence 2 and 1. The bounds keep
        // other settings out of the count.
        var nested = _f.Sql(s => s.Query(Keys, r => s.Query(Keys, inner => inner.GetString(0), r.GetString(0)).Count, "kept-a"));
        Assert.Equal([2, 1], nested);
    }

    [SqliteFact]
    public void Closing_the_service_closes_every_connection_to_its_file()
    {
        // The links under /proc hold absolute paths, so the path must be absolute to be compared.
        var path = Path.GetFullPath(_f.Options.DatabasePath!);
        // Counts the open file descriptors of this process, which needs Linux's /proc. The prefix
        // match also takes in SQLite's -wal and -shm files beside the database.
        int OpenHandles() => new DirectoryInfo("/proc/self/fd").EnumerateFileSystemInfos()
            .Count(fd => fd.LinkTarget is { } target && target.StartsWith(path, StringComparison.Ordinal));
        // Several threads at once: more connections than one.
        Parallel.For(0, 8, _ => _f.NewGuest());
        // Shows that the count does see the file; without this, the zero below would prove
        // nothing.
        Assert.True(OpenHandles() > 0);
        _f.Service.Dispose();
        Assert.Equal(0, OpenHandles());
        // Reopen disposes the service once more before opening a new one, so Dispose has to bear a
        // second call.
        _f.Reopen();
        _f.NewGuest();
    }

    [Fact]
    public void Migrations_are_recorded_and_applied_once()
    {
        _f.Reopen();
        _f.Reopen();
        // The list must be 1, 2 and so on up to Latest, with no gap and no repeat after three
        // openings.
        Assert.Equal(Enumerable.Range(1, Storage.Migrations.Latest).Select(v => (long)v), _f.Sql(s => s.Query("SELECT version FROM schema_migrations ORDER BY version", r => r.GetInt64(0))));
        // The boards are also set up once: a reopening that added them again would give more than
        // five.
        Assert.Equal(5L, _f.Sql(s => s.Long("SELECT COUNT(*) FROM rank_tables")));
    }

    [Fact]
    public void Content_is_published_when_its_file_changed_and_publishing_versions_only_changed_tables()
    {
        var p = _f.NewGuest();
        var list = Ok(_f.Service.GetServerTableList(p.Session)).Body!["rows"]!.AsArray();
        // ItemList is missing because the fixture writes that file after opening the service; it
        // shows up after the first reopening.
        Assert.Equal(["RankReward", "ShopData", "StageData"], Names(list));
        var stageFile = FileId(list, "StageData");
        var shopFile = FileId(list, "ShopData");
        var rows = TypedCells.FlattenRows(Ok(_f.Service.GetServerTableContents(p.Session, stageFile)).Body);
        Assert.Equal(-0.25, rows[1]!["PosX"]!.GetValue<double>());

        // A new version's content reaches a database made by the old one at the next start; the old file stays readable.
        _f.WriteTable("StageData", """[{"Stage":1,"GameType":4}]""");
        _f.WriteTable("TipString", """[{"TipID":1,"StringID":7}]""");
        _f.Reopen();
        var after = Ok(_f.Service.GetServerTableList(p.Session)).Body!["rows"]!.AsArray();
        Assert.Equal(["ItemList", "RankReward", "ShopData", "StageData", "TipString"], Names(after));
        // An unchanged table keeps its file id, while a changed one gets a new id below.
        Assert.Equal(shopFile, FileId(after, "ShopData"));
        var newStageFile = FileId(after, "StageData");
        Assert.NotEqual(stageFile, newStageFile);
        Assert.Single(TypedCells.FlattenRows(Ok(_f.Service.GetServerTableContents(p.Session, newStageFile)).Body));
        // The old id still gives the two rows of the earlier content, so a client that holds it
        // can go on reading.
        Assert.Equal(2, TypedCells.FlattenRows(Ok(_f.Service.GetServerTableContents(p.Session, stageFile)).Body).Count);
        Refused(_f.Service.GetServerTableContents(p.Session, 9999), "404");

        // Called without tables, this reads the content folder, where nothing has changed since
        // the reopening.
        var lines = Ok(_f.Service.Operator.PublishTables(OperatorKey)).Body!["lines"]!.AsArray().Select(l => l!.GetValue<string>()).ToList();
        Assert.All(lines, l => Assert.Contains(": unchanged", l));

        // An operator's table stays over restarts until the shipped file itself changes again.
        Ok(_f.Service.Operator.PublishTables(OperatorKey, new System.Text.Json.Nodes.JsonObject { ["ShopData"] = System.Text.Json.Nodes.JsonNode.Parse("""[{"UID":9}]""") }));
        _f.Reopen();
        // The shipped ShopData file is the same as at the last start, so the restart leaves the
        // operator's table in place.
        var operatorShop = FileId(Ok(_f.Service.GetServerTableList(p.Session)).Body!["rows"]!.AsArray(), "ShopData");
        Assert.Equal(9L, TypedCells.FlattenRows(Ok(_f.Service.GetServerTableContents(p.Session, operatorShop)).Body).Single()!["UID"]!.GetValue<long>());
        // One row where the shipped file had two: the file now differs from what was last
        // published from it, so the next start puts it in place of the operator's table.
        _f.WriteTable("ShopData", """[{"UID":1,"ProductID":"com.burgercounter.dia100","GoodsID":1}]""");
        _f.Reopen();
        var shipped = FileId(Ok(_f.Service.GetServerTableList(p.Session)).Body!["rows"]!.AsArray(), "ShopData");
        Assert.Equal(1L, TypedCells.FlattenRows(Ok(_f.Service.GetServerTableContents(p.Session, shipped)).Body).Single()!["UID"]!.GetValue<long>());
    }

    /// <summary>
    /// Reads the typed cells as they come, with the text under "S", because these rows are not
    /// flattened.
    /// </summary>
    private static List<string> Names(System.Text.Json.Nodes.JsonArray list) => [.. list.Select(r => r!["chartName"]!["S"]!.GetValue<string>())];

    /// <summary>
    /// The id is a number cell, whose "N" holds it as text, hence the parse. Single throws when the
    /// table is missing or listed twice.
    /// </summary>
    private static long FileId(System.Text.Json.Nodes.JsonArray list, string name) =>
        long.Parse(list.Single(r => r!["chartName"]!["S"]!.GetValue<string>() == name)!["selectedChartFileId"]!["N"]!.GetValue<string>());

    [Fact]
    public void A_broken_table_file_publishes_nothing()
    {
        // A valid change goes in beside the broken file, to show that it is held back as well.
        _f.WriteTable("StageData", """[{"Stage":1,"GameType":4}]""");
        _f.WriteTable("Broken", """{"not":"an array"}""");
        Refused(_f.Service.Operator.PublishTables(OperatorKey), "400");
        var p = _f.NewGuest();
        var stage = Ok(_f.Service.GetServerTableList(p.Session)).Body!["rows"]!.AsArray().Single(r => r!["chartName"]!["S"]!.GetValue<string>() == "StageData")!;
        // Two rows are the content from the start; the valid new StageData would have one.
        Assert.Equal(2, TypedCells.FlattenRows(Ok(_f.Service.GetServerTableContents(p.Session, long.Parse(stage["selectedChartFileId"]!["N"]!.GetValue<string>()))).Body).Count);
    }

    [Fact]
    public void A_file_of_named_tables_publishes_each_and_a_table_given_twice_publishes_nothing()
    {
        // The file holds an object of arrays, so each property becomes a table under its own name
        // and the file's name does not become one.
        _f.WriteTable("Chapters", """{"ChapterStages":[{"Stage":1}],"ChapterPay":[{"Chapter":"A"},{"Chapter":"B"}]}""");
        var lines = Ok(_f.Service.Operator.PublishTables(OperatorKey)).Body!["lines"]!.AsArray().Select(l => l!.GetValue<string>()).ToList();
        Assert.Contains("ChapterPay: published file", lines.Single(l => l.StartsWith("ChapterPay")));
        Assert.Contains("(1 rows)", lines.Single(l => l.StartsWith("ChapterStages")));
        Assert.DoesNotContain(lines, l => l.StartsWith("Chapters"));

        // StageData already has its own file, so this second source for it makes the whole publish
        // fail.
        _f.WriteTable("Chapters", """{"StageData":[{"Stage":9}]}""");
        var twice = _f.Service.Operator.PublishTables(OperatorKey);
        Refused(twice, "400");
        Assert.Contains("given twice", twice.Message);
        var p = _f.NewGuest();
        var names = Ok(_f.Service.GetServerTableList(p.Session)).Body!["rows"]!.AsArray().Select(r => r!["chartName"]!["S"]!.GetValue<string>());
        // The chapter tables stay listed although their file no longer holds them, since the
        // refused publish changed nothing.
        Assert.Equal(["ChapterPay", "ChapterStages", "ItemList", "RankReward", "ShopData", "StageData"], names);
    }

    [Fact]
    public void Server_time_status_and_version_answer_without_a_session()
    {
        // Parse may turn the time into local time, so it is brought back to UTC before the
        // comparison.
        Assert.Equal(_f.Clock.Now, DateTime.Parse(Ok(_f.Service.GetServerTime()).Body!["utcTime"]!.GetValue<string>()).ToUniversalTime());
        Assert.Equal("0", Ok(_f.Service.GetServerStatus()).Body!["serverStatus"]!.GetValue<string>());
        // This also answers without a session: the refusal is about no version being known, not
        // about signing in.
        Refused(_f.Service.GetLatestVersion(), "404", "NoVersion");
        var p = _f.NewGuest();
        // Push tokens do need a session, so a guest is made first. Removing the token deletes its
        // row.
        Ok(_f.Service.RegisterPushToken(p.Session));
        Assert.Equal(1L, _f.Sql(s => s.Long("SELECT COUNT(*) FROM push_tokens")));
        Ok(_f.Service.RemovePushToken(p.Session));
        Assert.Equal(0L, _f.Sql(s => s.Long("SELECT COUNT(*) FROM push_tokens")));
    }
}
