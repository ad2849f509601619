using System.Diagnostics;
using System.Globalization;
using BurgerCounter.Client;
using BurgerCounter.LoadBench;
using BurgerCounter.Server;
using BurgerCounter.Service;
using Npgsql;

// The load tool: N simulated new players (20 calls each, see SimulatedPlayer) against the embedded service on
// one SQLite file and against 1, 2 and 4 server processes on one PostgreSQL and one Redis, all on this
// machine's loopback, in one run. Each configuration is bounded by a player count and a time.
//   dotnet run -c Release --project bench/BurgerCounter.LoadBench -- [--players 15000] [--concurrency 128]
//       [--seconds 12] [--servers 1,2,4] [--rounds 3] [--pool 32] [--with-tables] [--server-setting --Name=value ...] [--probe] [--quick]
//   ... -- --boards [--quick]: top 100 and own rank at 10^3 to 10^6 players with the board in Redis
// PostgreSQL and Redis come from BURGERCOUNTER_TEST_POSTGRES and BURGERCOUNTER_TEST_REDIS, else the tool
// starts throwaway ones with .ci/services.

if (args.Length > 0 && args[0] == "serve") return ServerApp.Main(args[1..]);

var quick = args.Contains("--quick");
string? Arg(string name) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
var players = int.Parse(Arg("--players") ?? (quick ? "3000" : "15000"), CultureInfo.InvariantCulture);
var concurrency = int.Parse(Arg("--concurrency") ?? "128", CultureInfo.InvariantCulture);
var seconds = double.Parse(Arg("--seconds") ?? (quick ? "6" : "12"), CultureInfo.InvariantCulture);
var lightLoad = !args.Contains("--with-tables");
var serverCounts = (Arg("--servers") ?? "1,2,4").Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();

var root = FindRepository();
var work = Path.Combine(Path.GetTempPath(), "bc-load-" + Guid.NewGuid().ToString("N")[..8]);
Directory.CreateDirectory(work);
ThreadPool.SetMinThreads(concurrency * 2 + 16, concurrency * 2 + 16);
string? startedServices = null;
var postgres = Environment.GetEnvironmentVariable("BURGERCOUNTER_TEST_POSTGRES");
var redis = Environment.GetEnvironmentVariable("BURGERCOUNTER_TEST_REDIS");
try
{
    if (string.IsNullOrEmpty(postgres) || string.IsNullOrEmpty(redis))
    {
        startedServices = Path.Combine(work, "services");
        Console.WriteLine("starting a throwaway PostgreSQL and Redis on loopback (.ci/services)");
        var env = Shell(root, $"bash .ci/services start {startedServices}");
        postgres = Between(env, "BURGERCOUNTER_TEST_POSTGRES='", "'");
        redis = Between(env, "BURGERCOUNTER_TEST_REDIS='", "'");
    }
    var data = Path.Combine(root, "data");
    if (args.Contains("--boards"))
    {
        BoardsBench.Run(postgres!, redis!, data, quick);
        return 0;
    }
    var tableCount = ContentTablesCount(data);
    Console.WriteLine($"load: {players} new players per configuration (at most {seconds:0} s each, after a warm-up), {concurrency} at a time, " +
                      $"{SimulatedPlayer.FixedCalls + (lightLoad ? 0 : 1 + tableCount)} calls each " +
                      (lightLoad ? "(the login's load without the server tables)" : $"(the login's load with the {tableCount} server tables)") +
                      $"; machine: {Environment.ProcessorCount} cores, shared");
    Console.WriteLine("what it leaves out: drawing and game frames (the players are call sequences), TLS (ended in front of the servers)");
    Console.WriteLine("each server run starts on a new database, warmed up and analyzed first (a running database has statistics)");
    Console.WriteLine();
    Console.WriteLine($"{"configuration",-44} {"accounts",8} {"accounts/s",10} {"calls/s",9} {"p50 ms",8} {"p99 ms",8} {"max ms",8} {"failed",7}");

    var rounds = int.Parse(Arg("--rounds") ?? (quick ? "1" : "3"), CultureInfo.InvariantCulture);
    var results = new List<(int Round, string Name, Outcome Outcome)>();
    void Show(int round, string name, Outcome o)
    {
        results.Add((round, name, o));
        Console.WriteLine($"{name,-44} {o.Players,8} {o.PlayersPerSecond,10:0.0} {o.CallsPerSecond,9:0} {o.P50,8:0.0} {o.P99,8:0.0} {o.Max,8:0.0} {o.Failed,7}");
        foreach (var (reason, n) in o.FailureReasons) Console.WriteLine($"    failure x{n}: {reason}");
    }

    // Rounds: the machine is shared, so each configuration runs once per round, in turn, and the figures
    // of one round are compared with each other.
    using var admin = NpgsqlDataSource.Create(postgres!);
    for (var round = 1; round <= rounds; round++)
    {
        if (rounds > 1) Console.WriteLine($"round {round} of {rounds}");
        // The embedded service: one SQLite file in this process, one thread (the game's own use) and many.
        foreach (var threads in args.Contains("--no-embedded") ? [] : new[] { 1, concurrency })
        {
            var folder = Path.Combine(work, $"embedded-{round}-{threads}");
            using var service = BackendService.Open(new ServiceOptions { DatabasePath = Path.Combine(folder, "backend.db"), DataFolder = data });
            var transport = new InProcessTransport(service.Handle);
            Show(round, $"embedded SQLite, {threads} thread{(threads == 1 ? "" : "s")}", Drive(_ => transport, threads, players, seconds, threads == 1 ? "e1" : "en", lightLoad));
        }
        foreach (var count in serverCounts)
        {
            var id = Guid.NewGuid().ToString("N")[..8];
            var schema = "load_" + id;
            using (var cmd = admin.CreateCommand("CREATE SCHEMA " + schema)) cmd.ExecuteNonQuery();
            string[] settings =
            [
                "--Postgres", new NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema, MaxPoolSize = int.Parse(Arg("--pool") ?? "32", CultureInfo.InvariantCulture) }.ConnectionString,
                "--Redis", redis!, "--RedisKeyPrefix", "load:" + id + ":", "--DataFolder", data,
                // Every simulated player comes from 127.0.0.1: the address limit is raised, the account limit stays.
                "--RateLimit:AddressPerSecond", "10000000", "--RateLimit:AddressBurst", "10000000",
                .. args.Select((a, i) => (a, i)).Where(x => x.i > 0 && args[x.i - 1] == "--server-setting").Select(x => x.a),
            ];
            var servers = new List<ServerProcess>();
            try
            {
                for (var i = 0; i < count; i++)
                {
                    servers.Add(new ServerProcess(settings, Path.Combine(work, $"server-{round}-{count}-{i}.log")));
                    servers[^1].WaitReady(TimeSpan.FromSeconds(60));
                }
                var transports = servers.Select(s => new HttpTransport(s.Url, new SocketsHttpHandler { MaxConnectionsPerServer = concurrency })).ToList();
                // A running database has statistics (autovacuum analyzes within a minute); a new one has none and
                // plans its lookups blind. Warm up, then analyze, as the running database would be.
                Drive(i => transports[i % count], concurrency, concurrency * 2, seconds, "a" + count, lightLoad);
                using (var analyze = admin.CreateCommand("ANALYZE " + schema + ".accounts, " + schema + ".rank_entries, " + schema + ".player_rows, " + schema + ".sessions"))
                    analyze.ExecuteNonQuery();
                // The balancer: each player stays on one process, players spread evenly.
                Show(round, $"{count} server process{(count == 1 ? "" : "es")}, PostgreSQL + Redis",
                    Drive(i => transports[i % count], concurrency, players, seconds, "s" + count, lightLoad));
                if (args.Contains("--probe")) Console.WriteLine($"    probe: {Probe(transports[0], concurrency):0} server-time calls/s on one process (HTTP alone, no database)");
                transports.ForEach(t => t.Dispose());
            }
            finally
            {
                servers.ForEach(s => s.Dispose());
                using var drop = admin.CreateCommand("DROP SCHEMA " + schema + " CASCADE");
                drop.ExecuteNonQuery();
            }
        }
    }

    Console.WriteLine();
    foreach (var round in results.Select(r => r.Round).Distinct())
    {
        var mine = results.Where(r => r.Round == round).ToList();
        var bestEmbedded = mine.Where(r => r.Name.StartsWith("embedded", StringComparison.Ordinal)).Select(r => r.Outcome.PlayersPerSecond).DefaultIfEmpty(double.NaN).Max();
        foreach (var (_, name, o) in mine.Where(r => !r.Name.StartsWith("embedded", StringComparison.Ordinal)))
            Console.WriteLine($"{(rounds > 1 ? $"round {round}: " : "")}{name}: {o.PlayersPerSecond / bestEmbedded:0.00}x the accounts/s of the best embedded figure ({bestEmbedded:0.0} accounts/s)" +
                              $", p99 {o.P99:0.0} ms, {o.Failed} failed");
    }
    Console.WriteLine($"server logs: {work}");
    return 0;
}
finally
{
    if (startedServices is not null) Shell(root, $"bash .ci/services stop {startedServices}");
}

// Plays up to `count` players (fewer when the time runs out first) on `threads` threads, after a warm-up.
static Outcome Drive(Func<int, IBackendTransport> transportFor, int threads, int count, double seconds, string tag, bool lightLoad)
{
    var warm = new LatencyRecord();
    // Nicknames are 5 to 14 bytes: a letter or two of the run, then the player's number.
    for (var i = 0; i < Math.Min(40, threads * 2); i++) Play(transportFor(i), $"w{tag}{i:x4}", i, lightLoad, warm);
    var record = new LatencyRecord();
    var next = -1;
    var done = 0;
    var deadline = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
    var clock = Stopwatch.StartNew();
    var workers = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
    {
        int i;
        while ((i = Interlocked.Increment(ref next)) < count && Stopwatch.GetTimestamp() < deadline)
            if (Play(transportFor(i), $"{tag}{i:x5}", i, lightLoad, record)) Interlocked.Increment(ref done);
    })).ToList();
    workers.ForEach(w => w.Start());
    workers.ForEach(w => w.Join());
    var elapsed = clock.Elapsed.TotalSeconds;
    var (p50, p99, max) = record.Percentiles();
    return new Outcome(done, done / elapsed, record.Calls / elapsed, p50, p99, max, record.FailedPlayers, record.Failures.Where(f => f.Key != "failed call").ToList());
}

static double Probe(IBackendTransport transport, int threads)
{
    var calls = 0L;
    var stop = Stopwatch.GetTimestamp() + 5 * Stopwatch.Frequency;
    var workers = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
    {
        while (Stopwatch.GetTimestamp() < stop)
            if (transport.Send(new BackendRequest(BackendOperations.GetServerTime, null)).IsSuccess) Interlocked.Increment(ref calls);
    })).ToList();
    workers.ForEach(t => t.Start());
    workers.ForEach(t => t.Join());
    return calls / 5.0;
}

static bool Play(IBackendTransport transport, string nickname, int seed, bool lightLoad, LatencyRecord record)
{
    using var client = new BackendClient(transport, new MemoryGuestIdStore(), inlineQueue: true);
    return SimulatedPlayer.Play(client, nickname, seed, lightLoad, record);
}

static int ContentTablesCount(string data) => BurgerCounter.Service.Tables.ContentTables.ReadAll(data).Count;

static string FindRepository()
{
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "BurgerCounter.sln"))) return d.FullName;
    throw new DirectoryNotFoundException("run the tool from inside the repository (it needs data/ and .ci/services)");
}

static string Shell(string folder, string command)
{
    var start = new ProcessStartInfo("bash", ["-c", command]) { WorkingDirectory = folder, RedirectStandardOutput = true };
    using var p = Process.Start(start)!;
    var output = p.StandardOutput.ReadToEnd();
    p.WaitForExit();
    return p.ExitCode == 0 ? output : throw new InvalidOperationException($"'{command}' failed with code {p.ExitCode}");
}

static string Between(string text, string start, string end)
{
    var i = text.IndexOf(start, StringComparison.Ordinal) + start.Length;
    return text[i..text.IndexOf(end, i, StringComparison.Ordinal)];
}

internal sealed record Outcome(int Players, double PlayersPerSecond, double CallsPerSecond, double P50, double P99, double Max, int Failed,
    List<KeyValuePair<string, int>> FailureReasons);
