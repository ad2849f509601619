using System.Diagnostics;
using System.Globalization;
using BurgerCounter.Client;
using BurgerCounter.LoadBench;
using BurgerCounter.Server;
using BurgerCounter.Service;
using Npgsql;

// The load tool: simulated new players (the game's real first login, then a play's saves and rank post, see
// SimulatedPlayer) against the embedded service on one SQLite file and against 1, 2 and 4 server processes on
// one PostgreSQL and one Redis, all on this machine's loopback, in one run. Each configuration is bounded by a
// player count and a time; each player opens its own connection. CPU time per player is read for each process:
// the servers, PostgreSQL, Redis and this tool.
//   dotnet run -c Release --project bench/BurgerCounter.LoadBench -- [--players 15000] [--concurrency 128]
//       [--seconds 12] [--warmup 20] [--servers 1,2,4] [--rounds 3] [--pool 32] [--rate N] [--think MS] [--light] [--no-embedded]
//       [--build NAME=DLL ...] [--server-setting Name=value ...] [--server-env NAME=VALUE ...] [--probe] [--quick]
//   --rate N: an open loop, N players arriving each second however fast the servers answer (at most
//       --concurrency at once; arrivals that find none free start late and are counted); else a closed loop of
//       --concurrency players at a time. --think MS: a player waits about MS between its calls.
//   --warmup S: each server configuration is played for S seconds before it is measured (0: only 2 x --concurrency
//       players), past the tiered JIT of a server's first seconds.
//   --build NAME=DLL: measure this build of BurgerCounter.Server (its published DLL; several side by side, in
//       turn in each round); NAME=self is this checkout's own server, which is measured alone without --build.
//   ... -- --boards [--quick]: top 100 and own rank at 10^3 to 10^6 players with the board in Redis
// PostgreSQL and Redis come from BURGERCOUNTER_TEST_POSTGRES and BURGERCOUNTER_TEST_REDIS, else the tool
// starts throwaway ones with .ci/services.

if (args.Length > 0 && args[0] == "serve") return ServerApp.Main(args[1..]);

var quick = args.Contains("--quick");
string? Arg(string name) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
IEnumerable<string> Args(string name) => args.Select((a, i) => (a, i)).Where(x => x.i > 0 && args[x.i - 1] == name).Select(x => x.a);
var players = int.Parse(Arg("--players") ?? (quick ? "3000" : "15000"), CultureInfo.InvariantCulture);
var concurrency = int.Parse(Arg("--concurrency") ?? "128", CultureInfo.InvariantCulture);
var seconds = double.Parse(Arg("--seconds") ?? (quick ? "6" : "12"), CultureInfo.InvariantCulture);
var rate = double.Parse(Arg("--rate") ?? "0", CultureInfo.InvariantCulture);
var warmup = double.Parse(Arg("--warmup") ?? (quick ? "0" : "20"), CultureInfo.InvariantCulture);
var thinkMs = double.Parse(Arg("--think") ?? "0", CultureInfo.InvariantCulture);
var withTables = !args.Contains("--light");
var serverCounts = (Arg("--servers") ?? "1,2,4").Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
var builds = Args("--build").Select(b => b.Split('=', 2)).Select(b => (Name: b[0], Dll: b.Length > 1 && b[1] != "self" ? Path.GetFullPath(b[1]) : null)).ToList();
if (builds.Count == 0) builds.Add(("this", null));
foreach (var b in builds.Where(b => b.Dll is not null && !File.Exists(b.Dll)))
    throw new FileNotFoundException($"no server build at {b.Dll} (dotnet publish -c Release src/BurgerCounter.Server -o DIR in that checkout)");
var loop = new Loop(concurrency, rate, thinkMs, withTables);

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
        Shell(root, $"bash .ci/services start {startedServices}");
        var env = File.ReadAllText(Path.Combine(startedServices, "env"));
        postgres = Between(env, "BURGERCOUNTER_TEST_POSTGRES='", "'");
        redis = Between(env, "BURGERCOUNTER_TEST_REDIS='", "'");
    }
    var data = Path.Combine(root, "data");
    if (args.Contains("--boards"))
    {
        BoardsBench.Run(postgres!, redis!, data, quick);
        return 0;
    }
    using var admin = NpgsqlDataSource.Create(postgres!);
    // A tool stopped midway (Ctrl+C, SIGTERM) takes its server processes with it.
    var started = new List<ServerProcess>();
    AppDomain.CurrentDomain.ProcessExit += (_, _) => { lock (started) started.ForEach(s => s.Kill()); };
    var postmaster = LocalPostmaster(admin, postgres!);
    var redisPid = LocalRedis(redis!);
    Console.WriteLine($"load: {(rate > 0 ? $"an open loop of {rate:0} new players a second (at most {concurrency} at once)" : $"a closed loop of {concurrency} new players at a time")}, " +
                      $"at most {players} players and {seconds:0} s per configuration (after a warm-up of {(warmup > 0 ? $"{warmup:0} s" : $"{concurrency * 2} players")})" +
                      (thinkMs > 0 ? $", about {thinkMs:0} ms of thought between calls" : ", no thought between calls") +
                      (withTables ? "; the game's first login with its server table downloads" : "; the first login without the server table downloads (--light)") +
                      $", saves, a rank post, reads checked against the writes; a new connection per player; machine: {Environment.ProcessorCount} cores, shared");
    Console.WriteLine("what it leaves out: drawing and game frames (the players are call sequences), TLS (ended in front of the servers)");
    Console.WriteLine("each server run starts on a new database, warmed up and analyzed first (a running database has statistics)");
    Console.WriteLine($"CPU: ms of CPU time per player, read from /proc{(postmaster is null ? "; PostgreSQL is not on this machine (n/a)" : "")}{(redisPid is null ? "; Redis is not on this machine (n/a)" : "")}");
    Console.WriteLine();
    var header = $"{"configuration",-34} {"players",8} {"players/s",9} {"calls/pl",8} {"calls/s",8} {"p50 ms",7} {"p99 ms",7} {"max ms",8} {"failed",6} {"late",5} | {"CPU ms/player: server",21} {"PG",5} {"Redis",5} {"tool",5} {"total",6}";
    Console.WriteLine(header);

    var rounds = int.Parse(Arg("--rounds") ?? (quick ? "1" : "3"), CultureInfo.InvariantCulture);
    var results = new List<(int Round, string Name, Outcome Outcome)>();
    void Show(int round, string name, Outcome o)
    {
        results.Add((round, name, o));
        static string Ms(double v) => double.IsNaN(v) ? "n/a" : v.ToString("0.00", CultureInfo.InvariantCulture);
        var c = o.CpuPerPlayer;
        Console.WriteLine($"{name,-34} {o.Players,8} {o.PlayersPerSecond,9:0.0} {o.CallsPerPlayer,8:0.0} {o.CallsPerSecond,8:0} {o.P50,7:0.0} {o.P99,7:0.0} {o.Max,8:0.0} {o.Failed,6} {o.Late,5} | " +
                          $"{Ms(c.Server),21} {Ms(c.Postgres),5} {Ms(c.Redis),5} {Ms(c.Tool),5} {Ms(c.Server + (double.IsNaN(c.Postgres) ? 0 : c.Postgres) + (double.IsNaN(c.Redis) ? 0 : c.Redis) + c.Tool),6}");
        foreach (var (reason, n) in o.FailureReasons) Console.WriteLine($"    failure x{n}: {reason}");
    }

    // Rounds: the machine is shared, so each configuration runs once per round, in turn, and the figures
    // of one round are compared with each other.
    for (var round = 1; round <= rounds; round++)
    {
        if (rounds > 1) Console.WriteLine($"round {round} of {rounds}");
        // The embedded service: one SQLite file in this process, one thread (the game's own use) and many.
        foreach (var threads in args.Contains("--no-embedded") ? [] : new[] { 1, concurrency })
        {
            var folder = Path.Combine(work, $"embedded-{round}-{threads}");
            using var service = BackendService.Open(new ServiceOptions { DatabasePath = Path.Combine(folder, "backend.db"), DataFolder = data });
            var transport = new InProcessTransport(service.Handle);
            var meter = new CpuMeter([], null, null);
            Show(round, $"embedded SQLite, {threads} thread{(threads == 1 ? "" : "s")}",
                Drive(() => transport, loop with { Concurrency = threads, Rate = 0 }, players, seconds, threads == 1 ? "e1" : "en", meter));
        }
        foreach (var build in builds)
        foreach (var count in serverCounts)
        {
            var id = Guid.NewGuid().ToString("N")[..8];
            var schema = "load_" + id;
            using (var cmd = admin.CreateCommand("CREATE SCHEMA " + schema)) cmd.ExecuteNonQuery();
            var settings = new Dictionary<string, string>
            {
                ["Postgres"] = new NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema, MaxPoolSize = int.Parse(Arg("--pool") ?? "32", CultureInfo.InvariantCulture) }.ConnectionString,
                ["Redis"] = redis!, ["RedisKeyPrefix"] = "load:" + id + ":", ["DataFolder"] = data,
                // A new database for each run: the first process may create its schema.
                ["AutoMigrate"] = "true",
                // Every simulated player comes from 127.0.0.1: the address limit is raised, the account limit stays.
                ["RateLimit:AddressPerSecond"] = "10000000", ["RateLimit:AddressBurst"] = "10000000",
            };
            foreach (var s in Args("--server-setting").Select(s => s.TrimStart('-').Split('=', 2))) settings[s[0]] = s.Length > 1 ? s[1] : "true";
            // Other environment variables of the server processes (DOTNET_PerfMapEnabled=1 for a profiler, say).
            foreach (var s in Args("--server-env").Select(s => s.Split('=', 2))) settings["=" + s[0]] = s.Length > 1 ? s[1] : "";
            var servers = started;
            try
            {
                for (var i = 0; i < count; i++)
                {
                    lock (servers) servers.Add(new ServerProcess(build.Dll, settings, Path.Combine(work, $"server-{build.Name}-{round}-{count}-{i}.log")));
                    servers[^1].WaitReady(TimeSpan.FromSeconds(60));
                }
                var urls = servers.Select(s => s.Url).ToList();
                // A running database has statistics (autovacuum analyzes within a minute); a new one has none and
                // plans its lookups blind. Warm up, then analyze, as the running database would be.
                var next = 0;
                Uri Balance() => urls[(int)((uint)Interlocked.Increment(ref next) % (uint)count)];
                // A server's first seconds compile its code (tiered JIT): the warm-up runs past them, so the figures are the
                // steady state a running server has.
                Drive(() => new HttpTransport(Balance()), loop with { Rate = 0, ThinkMs = 0 }, warmup > 0 ? int.MaxValue : concurrency * 2, warmup > 0 ? warmup : seconds, "a" + count, null);
                using (var analyze = admin.CreateCommand("ANALYZE " + schema + ".accounts, " + schema + ".rank_entries, " + schema + ".player_rows, " + schema + ".sessions"))
                    analyze.ExecuteNonQuery();
                // The balancer: each player (its own connection) goes to the next process in turn.
                var meter = new CpuMeter([.. servers.Select(s => s.Pid)], postmaster, redisPid);
                Show(round, $"{(builds.Count > 1 ? build.Name + ": " : "")}{count} server process{(count == 1 ? "" : "es")}",
                    Drive(() => new HttpTransport(Balance()), loop, players, seconds, "s" + count, meter));
                if (args.Contains("--probe"))
                {
                    using var probe = new HttpTransport(urls[0], new SocketsHttpHandler { MaxConnectionsPerServer = concurrency });
                    var alone = new CpuMeter([servers[0].Pid], null, null);
                    var start = alone.Read();
                    var (perSecond, calls) = Probe(probe, concurrency);
                    var spent = CpuMeter.Difference(start, alone.Read()).Server;
                    Console.WriteLine($"    probe: {perSecond:0} server-time calls/s on one process (HTTP alone, no database), {spent * 1e6 / Math.Max(1, calls):0} us of server CPU a call");
                }
            }
            finally
            {
                lock (servers)
                {
                    servers.ForEach(s => s.Dispose());
                    servers.Clear();
                }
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
        if (double.IsNaN(bestEmbedded)) continue;
        foreach (var (_, name, o) in mine.Where(r => !r.Name.StartsWith("embedded", StringComparison.Ordinal)))
            Console.WriteLine($"{(rounds > 1 ? $"round {round}: " : "")}{name}: {o.PlayersPerSecond / bestEmbedded:0.00}x the players/s of the best embedded figure ({bestEmbedded:0.0} players/s)" +
                              $", p99 {o.P99:0.0} ms, {o.Failed} failed");
    }
    Console.WriteLine($"server logs: {work}");
    return 0;
}
finally
{
    if (startedServices is not null) Shell(root, $"bash .ci/services stop {startedServices}");
}

// Plays up to `count` players (fewer when the time runs out first) after a warm-up: a closed loop of
// `loop.Concurrency` players at a time, or an open loop of `loop.Rate` arrivals a second. Each player gets a
// transport of its own (a new connection). The meter's reading spans the measured players only.
static Outcome Drive(Func<IBackendTransport> newTransport, Loop loop, int count, double seconds, string tag, CpuMeter? meter)
{
    var warm = new LatencyRecord();
    // Nicknames are 5 to 14 bytes: a letter or two of the run, then the player's number.
    for (var i = 0; i < Math.Min(40, loop.Concurrency * 2); i++) Play(newTransport, $"w{tag}{i:x4}", i, loop with { ThinkMs = 0 }, warm);
    var record = new LatencyRecord();
    var next = -1;
    var done = 0;
    var late = 0;
    var deadline = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
    var before = meter?.Read();
    var clock = Stopwatch.StartNew();
    // Open loop: player i is due at i / rate seconds; a worker that takes it more than a second after that counts it late.
    var workers = Enumerable.Range(0, loop.Concurrency).Select(_ => new Thread(() =>
    {
        int i;
        while ((i = Interlocked.Increment(ref next)) < count && Stopwatch.GetTimestamp() < deadline)
        {
            if (loop.Rate > 0)
            {
                var due = TimeSpan.FromSeconds(i / loop.Rate);
                var wait = due - clock.Elapsed;
                if (wait > TimeSpan.Zero) Thread.Sleep(wait);
                else if (wait < TimeSpan.FromSeconds(-1)) Interlocked.Increment(ref late);
                if (Stopwatch.GetTimestamp() >= deadline) break;
            }
            if (Play(newTransport, $"{tag}{i:x5}", i, loop, record)) Interlocked.Increment(ref done);
        }
    }) { IsBackground = true }).ToList();
    workers.ForEach(w => w.Start());
    workers.ForEach(w => w.Join());
    var elapsed = clock.Elapsed.TotalSeconds;
    var cpu = meter is null || before is null ? default : CpuMeter.Difference(before.Value, meter.Read());
    var finished = Math.Max(1, done + record.FailedPlayers);
    var (p50, p99, max) = record.Percentiles();
    return new Outcome(done, done / elapsed, record.Calls / (double)finished, record.Calls / elapsed, p50, p99, max, record.FailedPlayers, late,
        new CpuMeter.Reading(cpu.Server * 1000 / finished, cpu.Postgres * 1000 / finished, cpu.Redis * 1000 / finished, cpu.Tool * 1000 / finished),
        record.Failures.Where(f => f.Key != "failed call").ToList());
}

static (double PerSecond, double Calls) Probe(IBackendTransport transport, int threads)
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
    return (calls / 5.0, calls);
}

static bool Play(Func<IBackendTransport> newTransport, string nickname, int seed, Loop loop, LatencyRecord record)
{
    var transport = newTransport();
    try
    {
        using var client = new BackendClient(transport, new MemoryGuestIdStore(), inlineQueue: true);
        return SimulatedPlayer.Play(client, nickname, seed, loop.WithTables, loop.ThinkMs, record);
    }
    finally
    {
        (transport as IDisposable)?.Dispose();
    }
}

// The PostgreSQL server's postmaster, when it runs on this machine (the parent of this connection's backend).
static int? LocalPostmaster(NpgsqlDataSource admin, string connection)
{
    if (!IsLocal(new NpgsqlConnectionStringBuilder(connection).Host)) return null;
    using var cmd = admin.CreateCommand("SELECT pg_backend_pid()");
    return CpuMeter.Parent(Convert.ToInt32(cmd.ExecuteScalar(), CultureInfo.InvariantCulture));
}

static int? LocalRedis(string configuration)
{
    var options = StackExchange.Redis.ConfigurationOptions.Parse(configuration);
    options.AllowAdmin = true;
    if (!options.EndPoints.All(e => e is System.Net.IPEndPoint { Address: var a } && System.Net.IPAddress.IsLoopback(a))) return null;
    using var redis = StackExchange.Redis.ConnectionMultiplexer.Connect(options);
    var info = redis.GetServer(options.EndPoints[0]).Info("server").SelectMany(g => g).FirstOrDefault(p => p.Key == "process_id").Value;
    return int.TryParse(info, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? pid : null;
}

static bool IsLocal(string? host) => host is "localhost" or null or "" || (System.Net.IPAddress.TryParse(host, out var ip) && System.Net.IPAddress.IsLoopback(ip));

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

internal sealed record Outcome(int Players, double PlayersPerSecond, double CallsPerPlayer, double CallsPerSecond, double P50, double P99, double Max, int Failed, int Late,
    CpuMeter.Reading CpuPerPlayer, List<KeyValuePair<string, int>> FailureReasons);

internal readonly record struct Loop(int Concurrency, double Rate, double ThinkMs, bool WithTables);
