/*
 * Benchmarks the service on a new SQLite file in a temporary folder, with the work a player
 * causes: login, general save and leaderboard reads. The top-level code makes the folder, calls
 * Bench.Run and deletes the folder even after a failure. Run writes the design tables, opens the
 * service, creates one player and goes through the operations in turn, while Report pairs each
 * time with a baseline taken at that moment. The board only grows during the run, so the sizes
 * must stay in ascending order. Both result tables are printed at the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using BurgerCounter.Bench;
using BurgerCounter.Client;
using BurgerCounter.Service;
using BurgerCounter.Service.Ranking;
using Microsoft.Data.Sqlite;

// Service benchmark. Every figure is reported as a ratio to a baseline measured in the same run
// (one indexed SELECT by primary key on an open connection to the same file), because the machine is
// shared and absolute times drift. Usage: dotnet run -c Release --project bench/BurgerCounter.Service.Bench [-- --quick]

var quick = args.Contains("--quick");
var folder = Path.Combine(Path.GetTempPath(), "bc-service-bench-" + Guid.NewGuid().ToString("N"));
// Creates the run's folder along with the two below it: the database file goes into the first, and
// WriteDesignTables expects the last to exist.
Directory.CreateDirectory(Path.Combine(folder, "data", "tables"));
try
{
    Bench.Run(folder, quick);
}
finally
{
    // Pooled SQLite connections keep the file open after they are disposed; clearing the pools
    // releases it before the folder is deleted.
    SqliteConnection.ClearAllPools();
    Directory.Delete(folder, recursive: true);
}

internal static class Bench
{
    /// <summary>
    /// Login reads all twelve, while the general save leaves out RankData and so covers eleven.
    /// </summary>
    private static readonly string[] PlayerTables =
        ["UserInfo", "GoodsInfo", "CollectionType", "StageData", "StatInfo", "ItemInfo", "TicketInfo", "AttendInfo", "DailyQuests", "AchieveInfos", "RankData", "ShopInfos"];

    public static void Run(string folder, bool quick)
    {
        WriteDesignTables(Path.Combine(folder, "data"));
        var options = new ServiceOptions { DatabasePath = Path.Combine(folder, "bench.db"), DataFolder = Path.Combine(folder, "data") };
        using var service = BackendService.Open(options);

        // A connection of its own, past the service, so the baseline holds only the SQLite query.
        // It comes after BackendService.Open because the file is new and the query needs the
        // settings table to be there.
        using var baselineConnection = new SqliteConnection($"Data Source={options.DatabasePath}");
        baselineConnection.Open();
        using var baselineCommand = baselineConnection.CreateCommand();
        baselineCommand.CommandText = "SELECT value FROM settings WHERE key = $k";
        baselineCommand.Parameters.AddWithValue("$k", "server_status");
        baselineCommand.Prepare();
        double Baseline() => Measure(() => baselineCommand.ExecuteScalar(), quick ? 2000 : 20000);

        var results = new List<(string Name, double Micros, double Base)>();
        // The operation's time arrives as an argument, so it has been measured before this body
        // runs and takes the baseline. Drift of the machine then touches both sides of the ratio
        // much alike.
        void Report(string name, double micros) => results.Add((name, micros, Baseline()));

        // A returning player: 11 rows written by the general save, a RankData row, a stored guest id.
        var first = service.GuestSignIn(null).Body!;
        var guestId = first["guestId"]!.GetValue<string>();
        var session = first["sessionToken"]!.GetValue<string>();
        var inDate = first["inDate"]!.GetValue<string>();
        var rowIds = new List<(string Table, string InDate)>();
        foreach (var table in PlayerTables.Where(t => t != "RankData"))
            rowIds.Add((table, service.InsertRow(session, table, RecordColumns(table, 0)).Body!["inDate"]!.GetValue<string>()));
        service.InsertRow(session, "RankData", RecordColumns("RankData", 0));

        // Each pass signs in again with the stored guest id and uses the new token. With fifteen
        // tables listed, one pass is 1 + 1 + 15 + 12 = 29 service calls. The first session is
        // still used further down, so it has to outlive these sign-ins.
        Report("login: guest sign-in, table list and contents, 12 row reads", Measure(() =>
        {
            var s = service.GuestSignIn(guestId).Body!["sessionToken"]!.GetValue<string>();
            foreach (var row in service.GetServerTableList(s).Body!["rows"]!.AsArray())
                Require(service.GetServerTableContents(s, long.Parse(row!["selectedChartFileId"]!["N"]!.GetValue<string>(), CultureInfo.InvariantCulture)));
            foreach (var table in PlayerTables) Require(service.GetMyRows(s, table));
        }, quick ? 20 : 200));

        var round = 0;
        Report("general save: 11 changed rows (9 + 2 items)", Measure(() =>
        {
            // Raised before the columns are built, so the values that depend on it differ from
            // those stored last: the inserts used 0, the first save uses 1, and round 31 gives
            // playStage 32 and stat levels of 6. Building the columns counts in the measured time.
            round++;
            var items = rowIds.Select(r => WriteItem.Update(r.Table, r.InDate, inDate, RecordColumns(r.Table, round))).ToList();
            Require(service.TransactionWrite(session, items.Take(9).ToList()));
            Require(service.TransactionWrite(session, items.Skip(9).ToList()));
        }, quick ? 20 : 200));

        var uuid = TypedCells.FlattenRows(service.GetRankTableList(session).Body)
            .Single(r => r!["title"]!.GetValue<string>() == "StatScoreAll")!["uuid"]!.GetValue<string>();
        var random = new Random(11);
        var ids = new List<long>();
        var rankRows = new List<(int Size, double Top, double Mine, double Load, double Seed)>();
        // Each size is a total and ids keeps the players added so far, so the step from 10,000 to
        // 100,000 adds 90,000. The fixed seed of random repeats the same draws from run to run.
        foreach (var size in quick ? new[] { 1_000, 10_000, 100_000 } : new[] { 1_000, 10_000, 100_000, 1_000_000 })
        {
            var seedWatch = Stopwatch.StartNew();
            ids.AddRange(BulkSeeder.AddRankedPlayers(service, "StatScoreAll", ids.Count, size - ids.Count, _ => random.Next(0, 200_000)));
            var seedSeconds = seedWatch.Elapsed.TotalSeconds;
            var sample = Enumerable.Range(0, 200).Select(_ => ids[random.Next(ids.Count)]).Distinct().ToList();
            var tokens = BulkSeeder.OpenSessions(service, sample);

            // This has to be the first read after seeding; a top 100 measured before it would pay
            // for the load.
            var loadWatch = Stopwatch.StartNew();
            Require(service.GetMyRank(tokens[0], uuid)); // loads this board's order into the cache
            var loadSeconds = loadWatch.Elapsed.TotalSeconds;

            var top = Measure(() => Require(service.GetRankList(session, uuid, 100)), quick ? 50 : 300);
            var next = 0;
            var mine = Measure(() => Require(service.GetMyRank(tokens[next++ % tokens.Length], uuid)), quick ? 200 : 2000);
            Report($"rank list top 100 at {size:N0} players", top);
            Report($"my rank at {size:N0} players", mine);
            rankRows.Add((size, top, mine, loadSeconds, seedSeconds));
        }

        Console.WriteLine();
        Console.WriteLine("Baseline: one prepared SELECT by primary key (settings table) on an open connection to the same file.");
        Console.WriteLine("Each ratio is the median time of the operation over the median baseline measured right after it.");
        Console.WriteLine();
        Console.WriteLine($"| {"operation",-62} | {"ratio",9} |");
        Console.WriteLine($"|{new string('-', 64)}|{new string('-', 11)}|");
        foreach (var (name, micros, baseline) in results)
            Console.WriteLine($"| {name,-62} | {micros / baseline,9:N1} |");
        Console.WriteLine();
        Console.WriteLine("Growth per query against the 1,000-player board (1.0 = constant; a linear cost would grow as the size ratio):");
        Console.WriteLine($"| {"players",10} | {"size x",7} | {"top 100 x",9} | {"my rank x",9} | {"seed s",7} | {"cache load s",12} |");
        Console.WriteLine($"|{new string('-', 12)}|{new string('-', 9)}|{new string('-', 11)}|{new string('-', 11)}|{new string('-', 9)}|{new string('-', 14)}|");
        // The 1,000-player row is the divisor and so shows 1.00 itself. If the top 100 took 60 us
        // there and 66 us at 100,000 players, the larger row would show 100 for size and 1.10 for
        // the read. The cast keeps the size ratio out of integer division.
        foreach (var r in rankRows)
            Console.WriteLine($"| {r.Size,10:N0} | {r.Size / (double)rankRows[0].Size,7:N0} | {r.Top / rankRows[0].Top,9:N2} | {r.Mine / rankRows[0].Mine,9:N2} | {r.Seed,7:N1} | {r.Load,12:N2} |");
        Console.WriteLine();
        Console.WriteLine($"(absolute, for reference only: baseline {results[^1].Base:N2} us)");
    }

    /// <summary>
    /// Operations and baseline both go through here, so the two sides of a ratio are timed the same
    /// way.
    /// </summary>
    private static double Measure(Action op, int calls) => Harness.MicrosecondsPerCall(op, calls);

    /// <summary>
    /// Ends the benchmark at the first failed reply, since a quick refusal would otherwise pass for
    /// a fast call.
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
    /// Map(3, 7) gives D1, D2 and D3, each 7; 0 entries give an empty object. The int becomes a new
    /// node at each assignment, which matters because a JsonNode can have only one parent.
    /// </summary>
    private static JsonObject Map(int entries, int value)
    {
        var o = new JsonObject();
        for (var i = 1; i <= entries; i++) o["D" + i] = value;
        return o;
    }

    /// <summary>Fifteen design tables of plausible size, written as the content folder would hold them.</summary>
    private static void WriteDesignTables(string dataFolder)
    {
        var names = new[] { "StageData", "SpecialStageData", "StageReward", "StatData", "ShopData", "ShopGoodsInfo", "AchieveData", "AchieveReward",
                            "DailyQuest", "Attendance", "TipString", "GameConstValue", "RankReward", "SpecialChapterReward", "StringJson" };
        foreach (var name in names)
        {
            var rows = new JsonArray();
            // Over the fifteen tables this makes 300 + 120 + 13 * 40 = 940 rows.
            var count = name == "StringJson" ? 300 : name == "StageData" ? 120 : 40;
            for (var i = 1; i <= count; i++)
                rows.Add(new JsonObject { ["ID"] = i, ["Title"] = 1000 + i, ["ItemId"] = "FD", ["Count"] = i * 10, ["PosX"] = i * 0.01, ["KR"] = "텍스트 " + i, ["EN"] = "text " + i });
            // The default encoder escapes the Korean text, six ASCII characters for each letter,
            // so the files are larger than the text suggests.
            File.WriteAllText(Path.Combine(dataFolder, "tables", name + ".json"), rows.ToJsonString());
        }
    }
}
