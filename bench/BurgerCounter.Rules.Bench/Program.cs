using System.Diagnostics;
using System.Text.Json.Nodes;
using BurgerCounter.Bench;
using BurgerCounter.Client;
using BurgerCounter.Rules;
using BurgerCounter.Service;

// What checking a replay costs the service. The play: the shipped 90-second time attack (StatMode), played by the
// rules' bot at a new player's levels. The subject is the service's whole check of the play as a write carries it
// (base64 text of the compressed file: decoded, unpacked, parsed, played through the rules to its last tick, its
// outcome and digest held to what it says; the bytes are then stored as they came); the baseline is a plain replay of the
// same ticks and inputs through the rules, the file already read. A second line times a verified score write on
// the embedded service (SQLite, with its fsync) against the same write taken without a replay.
// Usage: dotnet run -c Release --project bench/BurgerCounter.Rules.Bench [-- --quick]

var quick = args.Contains("--quick");
var tables = Path.Combine(AppContext.BaseDirectory, "data", "tables");
var stageRow = JsonNode.Parse(File.ReadAllText(Path.Combine(tables, "StageData.json")))!.AsArray().OfType<JsonObject>().Single(r => (int)r["Stage"]! == -100);
var stats = JsonNode.Parse(File.ReadAllText(Path.Combine(tables, "StatData.json")))!.AsArray().OfType<JsonObject>()
    .Select(r => new StatRow((int)r["StatType"]!, (int)r["Default"]!, (double)r["PlusValue"]!)).ToList();
var stage = new StageRules
{
    Stage = -100, GameType = (int)stageRow["GameType"]!, Value0 = (int)stageRow["GameTypeValue0"]!, Value1 = (int)stageRow["GameTypeValue1"]!,
    MaxFoodCount = (int)stageRow["MaxFoodCount"]!, NeedFood = (int)stageRow["NeedFood"]!,
};
var setup = new PlaySetup { Stage = stage, Stats = stats, Seed = 90, Levels = new SortedDictionary<int, int>(RulesInfo.NewPlayerLevels.ToDictionary(kv => kv.Key, kv => kv.Value)) };
var replay = new RulesBot(14).PlayToEnd(setup);
var sent = Convert.ToBase64String(ReplayFile.Compress(replay));
Console.WriteLine($"play: {stage.Value0}-second time attack, {replay.Ticks} ticks ({replay.Ticks * RulesInfo.TickSeconds:0.0} s with the ready/go), " +
                  $"{replay.Inputs.Count} inputs, {replay.Result!.Gold} gold; {ReplayFile.Write(replay).Length} bytes as JSON, {sent.Length} as sent (base64 of gzip)");

void Verify() => ReplayFile.Read(Convert.FromBase64String(sent)).Check();

void Plain() => replay.Run();

int n = quick ? 200 : 2000;
// Warmed past the JIT's first tiers, so that both sides run optimised code; then batches, interleaved.
for (int i = 0; i < 500; i++) { Verify(); Plain(); }
const int Batch = 50;
Harness.Header("Checking a replay, against playing the same ticks (time per play)");
var (verify, plain, ratio) = Harness.Compare("verify a 90 s time attack (read, run, check)", () => { for (int i = 0; i < Batch; i++) Verify(); },
    () => { for (int i = 0; i < Batch; i++) Plain(); }, quick ? 7 : 21, $"per {Batch} plays");
Console.WriteLine($"{"  wall time per play",-44} {Harness.Format(verify / Batch),12} {Harness.Format(plain / Batch),12} {ratio,9:0.00}x");
var cpuVerify = CpuPerCall(Verify, n);
var cpuPlain = CpuPerCall(Plain, n);
Console.WriteLine($"{"  CPU time per play",-44} {Harness.Format(cpuVerify),12} {Harness.Format(cpuPlain),12} {cpuVerify / cpuPlain,9:0.00}x  ({n} plays, process CPU)");

ScoreWrites(quick);

static double CpuPerCall(Action op, int calls)
{
    for (int i = 0; i < calls / 10; i++) op();
    var p = Process.GetCurrentProcess();
    p.Refresh();
    var before = p.TotalProcessorTime;
    for (int i = 0; i < calls; i++) op();
    p.Refresh();
    return (p.TotalProcessorTime - before).TotalMilliseconds / calls;
}

void ScoreWrites(bool quick)
{
    var folder = Path.Combine(Path.GetTempPath(), "bc-rules-bench-" + Guid.NewGuid().ToString("N"));
    Directory.CreateDirectory(Path.Combine(folder, "data", "tables"));
    try
    {
        foreach (var t in new[] { "StageData", "StatData" }) File.Copy(Path.Combine(tables, t + ".json"), Path.Combine(folder, "data", "tables", t + ".json"));
        using var strict = BackendService.Open(new ServiceOptions { DatabasePath = Path.Combine(folder, "strict.db"), DataFolder = Path.Combine(folder, "data") });
        using var open = BackendService.Open(new ServiceOptions { DatabasePath = Path.Combine(folder, "open.db"), DataFolder = Path.Combine(folder, "data"), RequireReplays = false });
        (string Session, string Uuid, string Row) Player(BackendService s)
        {
            var session = s.GuestSignIn(null).Body!["sessionToken"]!.GetValue<string>();
            var uuid = TypedCells.FlattenRows(s.GetRankTableList(session).Body).Single(r => r!["title"]!.GetValue<string>() == "StatScoreAll")!["uuid"]!.GetValue<string>();
            var row = s.InsertRow(session, "RankData", new JsonObject { ["statScoreAll"] = 0 }).Body!["inDate"]!.GetValue<string>();
            return (session, uuid, row);
        }
        var a = Player(strict);
        var b = Player(open);
        var columns = new JsonObject { ["statScoreAll"] = replay.Result!.Gold };
        void Check(BackendReply r)
        {
            if (!r.IsSuccess) throw new InvalidOperationException(r.ToString());
        }
        Harness.Header("A score write on the embedded service (SQLite), with and without its replay");
        Harness.Compare("verified write (the same best again)", () => Check(strict.UpdateRankScore(a.Session, a.Uuid, "RankData", a.Row, columns, new JsonArray(sent))),
            () => Check(open.UpdateRankScore(b.Session, b.Uuid, "RankData", b.Row, columns)), quick ? 7 : 15, "per write");
    }
    finally
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }
}
