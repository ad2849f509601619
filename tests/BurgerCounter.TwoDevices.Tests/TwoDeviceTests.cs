using System.Globalization;
using System.Text.Json.Nodes;
using BurgerCounter.Server;
using BurgerCounter.TestSupport;
using Microsoft.AspNetCore.Builder;
using Npgsql;

namespace BurgerCounter.TwoDevices.Tests;

/// <summary>
/// One account played on two devices at once, each on its own stale copy, in the orders of a table of cases and
/// in seeded random orders: on the embedded service (two services on one SQLite file, as two game processes) and
/// on the server (two server processes on one PostgreSQL). After both have saved, every amount is the sum of what
/// both earned and spent, no reward was paid twice, nothing went back, and both show the same.
/// </summary>
public abstract class TwoDeviceTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "bc-two-" + Guid.NewGuid().ToString("N"));
    private readonly List<IDisposable> servers = new();
    private string? schema;

    protected TwoDeviceTests() => Directory.CreateDirectory(folder);

    /// <summary>The case table: each step is DEVICE:ACTION. A device that quit starts again (a fresh load) at its next step.</summary>
    public static TheoryData<string> Cases => new()
    {
        "A:play B:play",
        "B:play A:play A:play",
        "A:attend B:attend",
        "B:attend A:play A:attend",
        "A:play A:achieve B:play B:achieve",
        "A:play B:play B:achieve A:achieve",
        "A:buy B:buy",
        "B:buy A:attend B:play A:buy",
        "A:play B:quit A:buy B:play",
        "A:attend A:quit B:attend B:quit A:play",
        "B:play B:achieve A:quit A:achieve B:buy",
        "A:buy B:attend A:attend B:quit A:play B:achieve A:achieve",
    };

    // Three classes, so that the embedded runs, the server cases and the server's random rounds run side by side.
    public sealed class OnTheEmbeddedService : TwoDeviceTests
    {
        [Theory]
        [MemberData(nameof(Cases))]
        public void On_the_embedded_service(string steps) => new Run(Embedded()).Steps(steps).Check();

        /// <summary>A few hundred random interleavings on one account, checked after each.</summary>
        [Theory]
        [InlineData(20261223, 80)]
        [InlineData(7, 80)]
        public void Random_interleavings_on_the_embedded_service(int seed, int rounds) => RandomRounds(new Run(Embedded()), seed, rounds);
    }

    public sealed class OnTwoServerProcesses : TwoDeviceTests
    {
        [SkippableTheory]
        [MemberData(nameof(Cases))]
        public void On_two_server_processes(string steps) => new Run(TwoServers()).Steps(steps).Check();
    }

    public sealed class RandomOnTwoServerProcesses : TwoDeviceTests
    {
        [SkippableFact]
        public void Random_interleavings_on_two_server_processes() => RandomRounds(new Run(TwoServers()), 31, 80);
    }

    private static readonly string[] Actions = ["play", "attend", "achieve", "buy", "grant", "quit", "lobby"];

    protected static void RandomRounds(Run run, int seed, int rounds)
    {
        var random = new Random(seed);
        for (int round = 0; round < rounds; round++)
        {
            var steps = string.Join(' ', Enumerable.Range(0, random.Next(2, 5)).Select(_ => (random.Next(2) == 0 ? "A:" : "B:") + Actions[random.Next(Actions.Length)]));
            run.Steps(steps).Check($"seed {seed} round {round}: {steps}");
        }
    }

    protected Func<string, JsonObject> Embedded()
    {
        var db = Path.Combine(folder, "backend.db");
        return device => new JsonObject { ["db"] = db };
    }

    protected Func<string, JsonObject> TwoServers()
    {
        Skip.If(LocalServices.WhyNot is not null, LocalServices.WhyNot);
        var pg = LocalServices.Postgres;
        schema = "t_two_" + Guid.NewGuid().ToString("N")[..12];
        using (var admin = NpgsqlDataSource.Create(pg!))
        using (var cmd = admin.CreateCommand("CREATE SCHEMA " + schema)) cmd.ExecuteNonQuery();
        var connection = new NpgsqlConnectionStringBuilder(pg) { SearchPath = schema }.ConnectionString;
        var urls = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            var app = ServerApp.Build(
            [
                "--urls", "http://127.0.0.1:0", "--Postgres", connection, "--OperatorKey", DeviceDriver.OperatorKey,
                "--IdentityTokenKey", DeviceDriver.IdentityKey, "--ReceiptKey", DeviceDriver.ReceiptKey,
                "--DataFolder", Path.Combine(AppContext.BaseDirectory, "data"), "--Logging:LogLevel:Default", "Warning",
                "--RateLimit:AddressPerSecond", "100000", "--RateLimit:AddressBurst", "100000",
                "--RateLimit:AccountPerSecond", "100000", "--RateLimit:AccountBurst", "100000",
                // A fresh schema: the first process brings it up to date, as an operator's `migrate up` would.
                "--AutoMigrate", i == 0 ? "true" : "false",
            ]);
            app.StartAsync().GetAwaiter().GetResult();
            servers.Add(new Stop(app));
            urls.Add(app.Urls.First());
        }
        // Each device speaks to its own process.
        return device => new JsonObject { ["server"] = urls[device == "A" ? 0 : 1] };
    }

    private sealed class Stop(WebApplication app) : IDisposable
    {
        public void Dispose()
        {
            app.StopAsync().GetAwaiter().GetResult();
            ((IDisposable)app).Dispose();
        }
    }

    public void Dispose()
    {
        foreach (var s in servers) s.Dispose();
        if (schema != null)
        {
            using var admin = NpgsqlDataSource.Create(LocalServices.Postgres!);
            using var cmd = admin.CreateCommand($"DROP SCHEMA {schema} CASCADE");
            cmd.ExecuteNonQuery();
        }
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }

    /// <summary>Two devices on one account, and the ledger of what every step earned and spent.</summary>
    protected sealed class Run
    {
        private readonly Func<string, JsonObject> where;
        private readonly Dictionary<string, Device> devices = new();
        private readonly HashSet<string> stopped = new();
        private readonly Dictionary<string, int> expected = new() { ["gold"] = 0, ["dia"] = 0, ["tickets"] = 0 };
        private readonly HashSet<string> claims = new();
        private readonly Dictionary<string, int> bestStars = new();
        private readonly List<string> log = new();
        private string guestId = "";

        public Run(Func<string, JsonObject> where)
        {
            this.where = where;
            var a = Boot("A");
            foreach (var k in expected.Keys.ToList()) expected[k] = (int)a[k]!;
            // Some diamonds to shop with, as a coupon would give.
            Book(Do("A", new JsonObject { ["op"] = "grant", ["item"] = "FD", ["count"] = 5000 }));
            guestId = (string)devices["A"].Do(new JsonObject { ["op"] = "guestId", ["server"] = where("A")["server"]?.DeepClone() })["guestId"]!;
            Assert.NotEmpty(guestId);
            Boot("B");
        }

        private JsonObject Boot(string name)
        {
            if (!devices.ContainsKey(name)) devices[name] = new Device(name);
            var step = where(name);
            step["op"] = "boot";
            step["data"] = Path.Combine(Path.GetTempPath(), "bc-two-dev-" + Guid.NewGuid().ToString("N"));
            step["guestId"] = guestId;
            stopped.Remove(name);
            return devices[name].Do(step);
        }

        private JsonObject Do(string name, JsonObject step)
        {
            if (stopped.Contains(name)) Boot(name);
            return devices[name].Do(step);
        }

        private void Book(JsonObject answer)
        {
            foreach (var k in expected.Keys.ToList()) expected[k] += (int)answer[k]!;
        }

        public Run Steps(string steps)
        {
            log.Add(steps);
            foreach (var token in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var (name, action) = (token[..1], token[2..]);
                var step = action switch
                {
                    "play" => new JsonObject { ["op"] = "play", ["stage"] = 1 },
                    "achieve" => new JsonObject { ["op"] = "achieve", ["id"] = 26 },
                    "buy" => new JsonObject { ["op"] = "buy", ["uid"] = 21 },
                    "grant" => new JsonObject { ["op"] = "grant", ["item"] = "GD", ["count"] = 70 },
                    _ => new JsonObject { ["op"] = action },
                };
                var answer = Do(name, step);
                if (action == "quit")
                {
                    stopped.Add(name);
                    continue;
                }
                if (answer["gold"] == null) continue;
                // A claim is paid once: the second device's claim of the same reward is taken back when it merges.
                if (answer["claim"] is JsonValue claim && !claims.Add((string)claim!))
                {
                    Assert.True((int)answer["state"]!["notices"]! > 0, $"{string.Join(" | ", log)}\n{token}: the claim taken on the other device was not told");
                    continue;
                }
                Book(answer);
                if (answer["state"]?["stars"] is JsonObject stars)
                    foreach (var (stage, n) in stars) bestStars[stage] = Math.Max(bestStars.GetValueOrDefault(stage), (int)n!);
            }
            return this;
        }

        /// <summary>Both devices back in the lobby (each learns of the other's saves there), then the sums.</summary>
        public void Check(string? what = null)
        {
            var context = (what ?? string.Join(" | ", log)) + "\n";
            var last = new Dictionary<string, JsonObject>();
            foreach (var name in new[] { "A", "B", "A", "B" }) last[name] = Do(name, new JsonObject { ["op"] = "lobby" })["shown"]!.AsObject();
            var a = last["A"];
            var b = last["B"];
            foreach (var k in expected.Keys)
            {
                Assert.True(expected[k] == (int)a[k]!, $"{context}{k}: expected {expected[k]}, device A holds {a[k]}");
                Assert.True(expected[k] == (int)b[k]!, $"{context}{k}: expected {expected[k]}, device B holds {b[k]}");
            }
            foreach (var s in new[] { a, b })
            {
                Assert.True(JsonNode.DeepEquals(a["stars"], s["stars"]) && JsonNode.DeepEquals(a["shop"], s["shop"]) && JsonNode.DeepEquals(a["items"], s["items"]),
                    $"{context}the devices differ: {a.ToJsonString()} / {s.ToJsonString()}");
                var achieved = s["achieved"]!.AsArray().Select(x => (int)x!).ToList();
                Assert.True(achieved.Count == achieved.Distinct().Count(), context + "an achievement is listed twice");
                Assert.Equal(claims.Count(c => c.StartsWith("AchieveInfos", StringComparison.Ordinal)), achieved.Count);
                Assert.Equal(claims.Count(c => c.StartsWith("AttendInfo", StringComparison.Ordinal)), (int)s["attendDays"]!);
                foreach (var (stage, n) in bestStars) Assert.True((int)(s["stars"]![stage] ?? 0) >= n, $"{context}the stars of {stage} went back");
                // What the player sees: the top bar and the map show the merged records.
                Assert.True(((int)s["gold"]!).ToString(CultureInfo.InvariantCulture) == new string(((string?)s["topGold"] ?? "").Where(char.IsDigit).ToArray()),
                    $"{context}the top bar shows {s["topGold"]} gold: {s.ToJsonString()}");
                foreach (var (stage, shown) in s["map"]!.AsObject())
                    Assert.Equal((int?)s["stars"]!["D" + stage] ?? 0, (int)shown!);
            }
        }
    }
}
