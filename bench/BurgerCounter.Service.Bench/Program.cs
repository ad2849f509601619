/*
 * Opens the service on a new database in a temporary folder and prints two tables: the cost of
 * each operation beside its baseline, and how two rank queries grow with the number of players.
 * Bench.Run prepares one player, then passes operations to its local Compare, which records their
 * statements with StatementScript, has Interleaved time them against PlainSql's replay, and adds a
 * Row to the results. The order of the cases matters: login and save run before the rank board is
 * filled, and board sizes never go down, because seeded players stay in the one database.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using BurgerCounter.Bench;
using BurgerCounter.Client;
using BurgerCounter.Service;
using BurgerCounter.Service.Bench;
using BurgerCounter.Service.Ranking;
using Microsoft.Data.Sqlite;

// Embedded service benchmark. Each operation is timed beside a baseline of the same shape measured in the same run,
// interleaved: the very statements the operation ran (recorded from the service), with their arguments, on one plain
// connection to the same file with the same settings (synchronous FULL, so a commit's fsync is in both), each prepared
// once, every column of every row read and every JSON text parsed. The ratio is the service's own cost on top of its
// SQL: connections, statement preparing, checks, building the reply. Absolute times stand beside it; the machine is
// shared and they drift. Usage: dotnet run -c Release --project bench/BurgerCounter.Service.Bench [-- --quick] [-- --statements]

var quick = args.Contains("--quick");
// The GUID gives each run its own folder, so two runs at once don't share a database and the
// recursive delete below removes just this run's files.
var folder = Path.Combine(Path.GetTempPath(), "bc-service-bench-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(folder);
try
{
    Bench.Run(folder, quick, args.Contains("--statements"));
}
finally
{
    // A pooled connection can hold the database file open after it is closed, and Windows refuses
    // to delete an open file, so the pools are emptied first. Run has disposed the service and the
    // plain connection by then.
    SqliteConnection.ClearAllPools();
    Directory.Delete(folder, recursive: true);
}

internal static class Bench
{
    /// <summary>
    /// RecordColumns needs an arm for each name here except ShopInfos, which its default arm
    /// serves: a new table without an arm would silently get the ShopInfos columns. The save case
    /// splits its items by position, so the order also decides which tables go into which
    /// transaction.
    /// </summary>
    private static readonly string[] PlayerTables =
        ["UserInfo", "GoodsInfo", "CollectionType", "StageData", "StatInfo", "ItemInfo", "TicketInfo", "AttendInfo", "DailyQuests", "AchieveInfos", "RankData", "ShopInfos"];

    /// <summary>
    /// Times and KiB are per call. Target is the highest service-to-baseline time ratio that prints
    /// as met; a missed target changes the mark in the table and does not stop the run.
    /// </summary>
    private sealed record Row(string Name, double Micros, double BaseMicros, double CpuMicros, double BaseCpuMicros, double KiB, double BaseKiB, double Target);

    public static void Run(string folder, bool quick, bool showStatements)
    {
        // The game's own design tables: the service checks their shapes as it seeds them.
        var options = new ServiceOptions { DatabasePath = Path.Combine(folder, "bench.db"), DataFolder = Path.Combine(RepositoryRoot(), "data") };
        using var service = BackendService.Open(options);
        using var plain = new PlainSql(options.DatabasePath, options.BusyTimeout);
        // Both counts are odd, so Harness.Median, which takes the element at Count / 2 of the
        // sorted samples, returns the true middle: index 3 of 7, or 10 of 21.
        var rounds = quick ? 7 : 21;
        var results = new List<Row>();

        (double Op, double Base) Compare(string name, Action op, int batch, double target, Action? alsoInBaseline = null)
        {
            op(); // what a first call reads once and keeps (the table files) is not in the steady state's statements
            // Recording is the operation's second run, so an operation must bear repeating: with a
            // batch of 5 and 21 rounds it runs 1 + 1 + 5 + 105 = 112 times in all.
            var script = StatementScript.Record(service, op);
            if (showStatements) script.Print(name);
            // alsoInBaseline charges the baseline for work that no recorded statement shows; it
            // runs once after each replay.
            var (micros, baseMicros, cpu, baseCpu, kib, baseKib) = Interleaved(op, () => { plain.Replay(script); alsoInBaseline?.Invoke(); }, batch, rounds);
            results.Add(new Row(name, micros, baseMicros, cpu, baseCpu, kib, baseKib, target));
            return (micros, baseMicros);
        }

        // A returning player: 11 rows written by the general save, a RankData row, a stored guest id.
        var first = service.GuestSignIn(null).Body!;
        var guestId = first["guestId"]!.GetValue<string>();
        var session = first["sessionToken"]!.GetValue<string>();
        var inDate = first["inDate"]!.GetValue<string>();
        var rowIds = new List<(string Table, string InDate)>();
        foreach (var table in PlayerTables.Where(t => t != "RankData"))
            rowIds.Add((table, service.InsertRow(session, table, RecordColumns(table, 0)).Body!["inDate"]!.GetValue<string>()));
        // Kept out of rowIds, so the general save never writes this row, while the login still
        // reads it as one of its twelve tables.
        service.InsertRow(session, "RankData", RecordColumns("RankData", 0));

        // The service keeps the table files' texts in memory and parses the one asked for: so does the login's baseline.
        var tableTexts = plain.Texts("SELECT f.typed_rows FROM server_tables t JOIN server_table_files f ON f.file_id = t.file_id");
        Compare("login: guest sign-in, table list and contents, 12 row reads", () =>
        {
            var s = service.GuestSignIn(guestId).Body!["sessionToken"]!.GetValue<string>();
            // The list's cells are typed: a number arrives as text under "N", so the file id is
            // parsed from a string, with the invariant culture.
            foreach (var row in service.GetServerTableList(s).Body!["rows"]!.AsArray())
                Require(service.GetServerTableContents(s, long.Parse(row!["selectedChartFileId"]!["N"]!.GetValue<string>(), CultureInfo.InvariantCulture)));
            foreach (var table in PlayerTables) Require(service.GetMyRows(s, table));
        }, quick ? 2 : 5, 1.5, () => { foreach (var text in tableTexts) JsonNode.Parse(text); });

        // The saves' items are made before the timing (making them is the game's work): a few rounds of changed values in turn.
        var saves = Enumerable.Range(1, 16).Select(round =>
        {
            // Each round number gives its own values in the tables whose columns depend on it, so
            // a save following another has something to change.
            var items = rowIds.Select(r => WriteItem.Update(r.Table, r.InDate, inDate, RecordColumns(r.Table, round))).ToList();
            // Eleven rows split into nine and two, which the operation sends as two separate
            // transactions.
            return (First: items.Take(9).ToList(), Second: items.Skip(9).ToList());
        }).ToList();
        var saveRound = 0;
        Compare("general save: 11 changed rows (9 + 2 items)", () =>
        {
            // The counter also advances in the priming, recording and warm-up calls. After the
            // sixteenth set it wraps to the first, so the script, recorded on the second call,
            // holds the second set's values.
            var (firstItems, secondItems) = saves[saveRound++ % saves.Count];
            Require(service.TransactionWrite(session, firstItems));
            Require(service.TransactionWrite(session, secondItems));
        }, quick ? 2 : 5, 1.5);

        // FlattenRows turns the typed cells into plain values, so title and uuid read as strings.
        // Single throws if the board is missing or listed twice.
        var uuid = TypedCells.FlattenRows(service.GetRankTableList(session).Body)
            .Single(r => r!["title"]!.GetValue<string>() == "StatScoreAll")!["uuid"]!.GetValue<string>();
        // The fixed seed repeats the same sequence of draws for scores and sampled players, so
        // runs over the same sizes stay comparable.
        var random = new Random(11);
        var ids = new List<long>();
        var rankRows = new List<(int Size, double Top, double TopBase, double Mine, double MineBase, double Load, double Seed)>();
        var sizes = quick ? new[] { 1_000, 1_000, 10_000, 100_000 } : new[] { 1_000, 1_000, 10_000, 100_000, 1_000_000 };
        for (var i = 0; i < sizes.Length; i++)
        {
            var size = sizes[i];
            var warmUp = i == 0; // the first case runs twice: the growth table divides by its second, warmed run
            var seedWatch = Stopwatch.StartNew();
            // Adds just the shortfall: going from 1,000 to 10,000 seeds 9,000 players, and the
            // second 1,000 case seeds none, so its seed time is near zero. Scores fall in 0 to
            // 199,999, so a board of 1,000,000 is certain to hold ties.
            if (size > ids.Count) ids.AddRange(BulkSeeder.AddRankedPlayers(service, "StatScoreAll", ids.Count, size - ids.Count, _ => random.Next(0, 200_000)));
            var seedSeconds = seedWatch.Elapsed.TotalSeconds;
            // Distinct drops players drawn twice, so there may be fewer than 200; the rotation
            // below therefore wraps at tokens.Length.
            var sample = Enumerable.Range(0, 200).Select(_ => ids[random.Next(ids.Count)]).Distinct().ToList();
            var tokens = BulkSeeder.OpenSessions(service, sample);

            // Timed apart from Compare, so that loading stays out of the per-call medians and gets
            // its own column.
            var loadWatch = Stopwatch.StartNew();
            Require(service.GetMyRank(tokens[0], uuid)); // loads this board's order into the cache
            var loadSeconds = loadWatch.Elapsed.TotalSeconds;

            var next = 0;
            var label = warmUp ? " (warm-up, not in the tables)" : "";
            var top = Compare($"rank list top 100 at {size:N0} players{label}", () => Require(service.GetRankList(session, uuid, 100)), quick ? 5 : 20, 3);
            // Calls rotate through the sampled players, so the service's figure covers many ranks,
            // while the baseline replays the statements of the one player recorded.
            var mine = Compare($"my rank at {size:N0} players{label}", () => Require(service.GetMyRank(tokens[next++ % tokens.Length], uuid)), quick ? 20 : 100, 3);
            // Removes the two rows that the Compare calls just above appended; the 2 must change
            // with the number of Compare calls in this loop.
            if (warmUp) results.RemoveRange(results.Count - 2, 2);
            else rankRows.Add((size, top.Op, top.Base, mine.Op, mine.Base, loadSeconds, seedSeconds));
        }

        Console.WriteLine();
        Console.WriteLine("Baseline of each operation: the statements it ran (recorded once from the service), with the same arguments,");
        Console.WriteLine("on one plain connection to the same file (synchronous FULL, foreign keys), each statement prepared once, inside");
        Console.WriteLine("the same transactions, every column of every row read and every JSON text parsed. A new session token and a");
        Console.WriteLine("save's row versions are the only arguments that change from one run to the next, as they do in the service.");
        Console.WriteLine($"The login's baseline also parses the {tableTexts.Count} table files' texts, which the service keeps in memory and parses per call.");
        Console.WriteLine("What the baseline leaves out is the service's own cost: connections, preparing, checks, the in-memory board");
        Console.WriteLine("order and building the reply. Nothing of the service's work is skipped (commits reach the disk in both).");
        Console.WriteLine("Times: medians of " + rounds + " interleaved rounds, microseconds per operation.");
        Console.WriteLine();
        Console.WriteLine("CPU: the process's CPU time over the same rounds (all its threads; a wait for the disk is not in it); KiB: allocated per call.");
        Console.WriteLine();
        Console.WriteLine($"| {"operation",-62} | {"service us",10} | {"baseline us",11} | {"ratio",6} | {"target",6} | {"CPU us",8} | {"base CPU",8} | {"CPU ratio",9} | {"KiB",7} | {"base KiB",8} |");
        // Each run of dashes is two longer than its column's width, to cover the space on either
        // side: 62 becomes 64.
        Console.WriteLine($"|{new string('-', 64)}|{new string('-', 12)}|{new string('-', 13)}|{new string('-', 8)}|{new string('-', 8)}|{new string('-', 10)}|{new string('-', 10)}|{new string('-', 11)}|{new string('-', 9)}|{new string('-', 10)}|");
        foreach (var r in results)
        {
            // Both sides are medians, so this is a ratio of medians, not a median of per-round
            // ratios.
            var ratio = r.Micros / r.BaseMicros;
            Console.WriteLine($"| {r.Name,-62} | {r.Micros,10:N1} | {r.BaseMicros,11:N1} | {ratio,6:N2} | {(ratio <= r.Target ? "<= " : "> ") + r.Target.ToString("0.0", CultureInfo.InvariantCulture),6} | {r.CpuMicros,8:N1} | {r.BaseCpuMicros,8:N1} | {r.CpuMicros / r.BaseCpuMicros,9:N2} | {r.KiB,7:N1} | {r.BaseKiB,8:N1} |");
        }
        Console.WriteLine();
        Console.WriteLine($"Growth per query against the warmed {rankRows[0].Size:N0}-player board (1.0 = constant; a linear cost would grow as the size ratio);");
        Console.WriteLine("\"x\" divides the time by the first case's time, \"x/base\" divides the ratio to its baseline by the first case's ratio:");
        Console.WriteLine($"| {"players",10} | {"size x",7} | {"top 100 us",10} | {"top 100 x",9} | {"x/base",6} | {"my rank us",10} | {"my rank x",9} | {"x/base",6} | {"seed s",7} | {"cache load s",12} |");
        Console.WriteLine($"|{new string('-', 12)}|{new string('-', 9)}|{new string('-', 12)}|{new string('-', 11)}|{new string('-', 8)}|{new string('-', 12)}|{new string('-', 11)}|{new string('-', 8)}|{new string('-', 9)}|{new string('-', 14)}|");
        // The first row kept is the second 1,000-player case. Example of the two growth columns:
        // 60 us over a 30 us baseline here and 90 over 36 at a larger size give "x" 90 / 60 = 1.50
        // and "x/base" 2.5 / 2 = 1.25.
        var f = rankRows[0];
        foreach (var r in rankRows)
            Console.WriteLine($"| {r.Size,10:N0} | {r.Size / (double)f.Size,7:N0} | {r.Top,10:N1} | {r.Top / f.Top,9:N2} | {r.Top / r.TopBase / (f.Top / f.TopBase),6:N2} | {r.Mine,10:N1} | {r.Mine / f.Mine,9:N2} | {r.Mine / r.MineBase / (f.Mine / f.MineBase),6:N2} | {r.Seed,7:N1} | {r.Load,12:N2} |");
    }

    /// <summary>Median microseconds per call of each, over interleaved rounds of <paramref name="batch"/> calls after a
    /// warm-up round: elapsed time, the process's CPU time (which a commit's wait for the disk does not count), and
    /// the KiB the calls allocated.</summary>
    private static (double Op, double Base, double OpCpu, double BaseCpu, double OpKiB, double BaseKiB) Interleaved(Action op, Action baseline, int batch, int rounds)
    {
        for (var i = 0; i < batch; i++) { op(); baseline(); }
        List<double> o = [], b = [], oc = [], bc = [];
        long opBytes = 0, baseBytes = 0;
        var process = Process.GetCurrentProcess();
        // Adds one sample to each list, averaged over the batch. The CPU clock is read outside the
        // stopwatch's span, so reading it does not count as elapsed time.
        void Time(Action a, List<double> wall, List<double> cpu)
        {
            // Refresh drops anything the Process object has cached, so that each reading is
            // current.
            process.Refresh();
            var cpuBefore = process.TotalProcessorTime;
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < batch; i++) a();
            wall.Add(watch.Elapsed.TotalMicroseconds / batch);
            process.Refresh();
            cpu.Add((process.TotalProcessorTime - cpuBefore).TotalMicroseconds / batch);
        }
        for (var r = 0; r < rounds; r++)
        {
            // This counter covers the calling thread alone, unlike the CPU time: what an operation
            // allocates on other threads is missing from its KiB.
            var before = GC.GetAllocatedBytesForCurrentThread();
            Time(baseline, b, bc);
            var between = GC.GetAllocatedBytesForCurrentThread();
            Time(op, o, oc);
            baseBytes += between - before;
            opBytes += GC.GetAllocatedBytesForCurrentThread() - between;
        }
        // A mean over all timed calls, not a median: 1,075,200 bytes over 21 rounds of 5 calls is
        // 10 KiB per call.
        double PerCall(long bytes) => bytes / 1024.0 / rounds / batch;
        return (Harness.Median(o), Harness.Median(b), Harness.Median(oc), Harness.Median(bc), PerCall(opBytes), PerCall(baseBytes));
    }

    /// <summary>
    /// Climbs from the folder of the binaries rather than the current directory, until a folder
    /// holds the solution file; past the drive's root the parent is null and the search fails.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "BurgerCounter.sln"))) return d.FullName;
        throw new InvalidOperationException("run the bench from inside the repository (its data folder holds the design tables)");
    }

    /// <summary>
    /// Stops the run on a failed reply, since a call refused early would otherwise be timed as a
    /// fast one.
    /// </summary>
    private static void Require(BackendReply reply)
    {
        if (!reply.IsSuccess) throw new InvalidOperationException("bench call failed: " + reply);
    }

    /// <summary>Column sets shaped like the game's records, so JSON and row sizes are realistic.</summary>
    private static JsonObject RecordColumns(string table, int round) => table switch
    {
        "UserInfo" => new JsonObject { ["level"] = 1, ["playStage"] = 1 + round % 50, ["maxStage"] = 50, ["clearMaxStage"] = 49 },
        "GoodsInfo" => new JsonObject { ["Gold"] = 1000 + round, ["FreeDia"] = 30, ["CashDia"] = 0 },
        "CollectionType" => new JsonObject { ["collectionTypes"] = new JsonArray([.. Enumerable.Range(1, 9).Select(i => (JsonNode)new JsonObject { ["CollectionType1"] = i, ["Value"] = i * 10.0 + round })]) },
        "StageData" => new JsonObject { ["starCounts"] = Map(50, 3), ["specialStarCount"] = new JsonObject { ["S11"] = 2 }, ["isTapJoy"] = false },
        "StatInfo" => new JsonObject { ["statLevels"] = Map(10, 5 + round % 3) },
        "ItemInfo" => new JsonObject { ["itemCounts"] = Map(3, round), ["adItem"] = 0 },
        "TicketInfo" => new JsonObject { ["ticketCount"] = 5, ["ticketTime"] = new DateTime(2026, 12, 15, 12, round % 60, 0, DateTimeKind.Utc) },
        "AttendInfo" => new JsonObject { ["iDay"] = 3, ["dtRecive"] = DateTime.UtcNow, ["dtInitTime"] = DateTime.UtcNow },
        "DailyQuests" => new JsonObject
        {
            ["dailyQuests"] = new JsonArray([.. Enumerable.Range(1, 6).Select(i => (JsonNode)new JsonObject { ["dailyQuestID"] = i, ["startValue"] = 10.0 * i, ["isDone"] = round % 2 == 0 })]),
            ["dtInitTime"] = DateTime.UtcNow,
        },
        "AchieveInfos" => new JsonObject { ["achieveClears"] = new JsonArray([.. Enumerable.Range(1, 20).Select(i => (JsonNode)i)]) },
        "RankData" => new JsonObject { ["stageStarCount"] = 0, ["statScoreAll"] = 0, ["noStatScoreAll"] = 0, ["statScoreMonth"] = 0, ["noStatScoreMonth"] = 0 },
        _ => new JsonObject { ["ShopInfos"] = new JsonArray([.. Enumerable.Range(1, 5).Select(i => (JsonNode)new JsonObject { ["UID"] = i, ["dtLastBuy"] = DateTime.UtcNow, ["buyCount"] = round })]) },
    };

    /// <summary>
    /// Keys run from D1 and share one value: Map(3, 7) gives D1, D2 and D3, each 7.
    /// </summary>
    private static JsonObject Map(int entries, int value)
    {
        var o = new JsonObject();
        for (var i = 1; i <= entries; i++) o["D" + i] = value;
        return o;
    }
}
