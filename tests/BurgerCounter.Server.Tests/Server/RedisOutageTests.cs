/*
 * Checks that the service keeps ranking scores while Redis is down and that it reports the outage
 * without repeating itself. The test starts a redis-server, plays, kills it, plays on, restarts it
 * on the same port and plays until the recovery is logged. The service's log callback feeds both
 * the list that is counted and the event that ends the wait.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using static BurgerCounter.Service.Tests.ServiceFixture;

namespace BurgerCounter.Service.Tests.Server;

/// <summary>A Redis of the test's own, stopped and started again under a running service.</summary>
public sealed class RedisOutageTests : IDisposable
{
    private readonly ServiceFixture _f = new();

    public void Dispose() => _f.Dispose();

    [RedisServerFact]
    public void An_outage_is_logged_once_when_it_starts_and_once_when_it_ends()
    {
        var port = FreePort();
        var redis = StartRedis(port);
        var logs = new List<(string Level, string Message)>();
        using var answersAgain = new ManualResetEventSlim(false);
        var options = _f.MakeOptions(Path.Combine(_f.Folder, "x.db"), _f.Storage, log: (level, message) =>
        {
            // The callback may run on a thread other than the test's, so the list is locked here
            // and wherever it is read.
            lock (logs) logs.Add((level, message));
            if (message.Contains("Redis answers again", StringComparison.Ordinal)) answersAgain.Set();
        });
        // The fixture's options are repeated with the Redis address replaced by the test's own.
        // The connect timeout is in milliseconds and keeps attempts during the outage short.
        using var service = BackendService.Open(new ServiceOptions
        {
            PostgresConnectionString = options.PostgresConnectionString, RedisConfiguration = $"127.0.0.1:{port},connectTimeout=500",
            RedisKeyPrefix = options.RedisKeyPrefix!, DataFolder = options.DataFolder, Log = options.Log, SessionCacheTime = TimeSpan.FromSeconds(5),
            RequireReplays = options.RequireReplays,
        });
        var p = Ok(service.GuestSignIn(null)).Body!["sessionToken"]!.GetValue<string>();
        var uuid = TypedCells.FlattenRows(Ok(service.GetRankTableList(p)).Body)[1]!["uuid"]!.GetValue<string>();
        var row = Ok(service.InsertRow(p, "RankData", new JsonObject { ["statScoreAll"] = 0 })).Body!["inDate"]!.GetValue<string>();
        // One full round of ranking calls: write a score, read the player's rank, list the ranks.
        // Ok must accept all three with Redis up or down, and the lone player has to be first.
        void Play(int score)
        {
            Ok(service.UpdateRankScore(p, uuid, "RankData", row, new JsonObject { ["statScoreAll"] = score }));
            Assert.Equal(1, TypedCells.FlattenRows(Ok(service.GetMyRank(p, uuid)).Body).Single()!["rank"]!.GetValue<long>());
            Ok(service.GetRankList(p, uuid));
        }
        Play(10);
        int Lines(string text) { lock (logs) return logs.Count(l => l.Message.Contains(text, StringComparison.Ordinal)); }
        Assert.Equal(0, Lines("Redis cannot be reached"));

        redis.Kill();
        redis.WaitForExit();
        // Thirty rounds meet the dead Redis again and again, yet the message count has to stay at
        // one.
        for (var i = 0; i < 30; i++) Play(20 + i);
        Assert.Equal(1, Lines("Redis cannot be reached"));
        lock (logs) Assert.Single(logs, l => l.Level == "warning");

        redis = StartRedis(port);
        try
        {
            // Bounds the wait: if the recovery is not logged within 30 seconds the loop ends and
            // the count below fails.
            var deadline = Stopwatch.StartNew();
            // A call notices Redis is back: play until its recovery is logged.
            while (!answersAgain.IsSet && deadline.Elapsed < TimeSpan.FromSeconds(30))
            {
                Play(60);
                answersAgain.Wait(100);
            }
            Assert.Equal(1, Lines("Redis answers again"));
            // More calls after the recovery must not report it again or start a second outage.
            for (var i = 0; i < 5; i++) Play(70 + i);
            Assert.Equal(1, Lines("Redis cannot be reached"));
            Assert.Equal(1, Lines("Redis answers again"));
        }
        finally
        {
            // Kills the second process; the first was already stopped above.
            redis.Kill();
            redis.WaitForExit();
        }
    }

    private static Process StartRedis(int port)
    {
        var start = new ProcessStartInfo("redis-server") { RedirectStandardOutput = true, UseShellExecute = false };
        // An empty save rule and appendonly no turn persistence off, so scores held in the killed
        // Redis are not there after the restart.
        foreach (var a in new[] { "--bind", "127.0.0.1", "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--save", "", "--appendonly", "no" }) start.ArgumentList.Add(a);
        var p = Process.Start(start)!;
        // Ready once it says so (bounded: a Redis that does not start fails the test).
        var deadline = Stopwatch.StartNew();
        while (p.StandardOutput.ReadLine() is { } line && !line.Contains("Ready to accept connections", StringComparison.Ordinal))
            if (deadline.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("redis-server did not start");
        // Goes on reading the output after the ready line; otherwise a full pipe could block
        // redis-server.
        p.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
        return p;
    }

    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        // The listener is closed on return, which frees the port for redis-server.
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}

/// <summary>Skips where PostgreSQL cannot be reached or no redis-server program is installed.</summary>
public sealed class RedisServerFactAttribute : Xunit.FactAttribute
{
    public RedisServerFactAttribute()
    {
        // Storage comes first, since the test needs it whatever else is installed; then the PATH
        // folders are searched for the program.
        if (StorageUnderTest.SkipReason is { } reason) Skip = reason;
        else if (!(Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "redis-server"))))
            Skip = "redis-server is not installed (.ci/services installs it)";
    }
}
