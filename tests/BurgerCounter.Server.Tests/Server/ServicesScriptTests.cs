using System.Diagnostics;
using Npgsql;
using StackExchange.Redis;

namespace BurgerCounter.Service.Tests.Server;

/// <summary>.ci/services, which CI, the tests and the load tool start their PostgreSQL and Redis with.</summary>
public sealed class ServicesScriptTests
{
    [ServicesFact]
    public void Two_starts_at_once_each_report_services_that_answer()
    {
        // Both look for free ports at the same moment and find the same ones: only one can bind each, and the
        // other must move on to the next port rather than report a server that never started.
        var dirs = Enumerable.Range(0, 2).Select(_ => Path.Combine(Path.GetTempPath(), "bc-services-test-" + Guid.NewGuid().ToString("N")[..8])).ToArray();
        try
        {
            var starts = dirs.Select(d => Task.Run(() => Script("start", d))).ToArray();
            var settings = new List<(string Postgres, string Redis)>();
            foreach (var (code, output) in starts.Select(t => t.Result))
            {
                Assert.True(code == 0, output);
                settings.Add((Between(output, "BURGERCOUNTER_TEST_POSTGRES='", "'"), Between(output, "BURGERCOUNTER_TEST_REDIS='", "'")));
            }
            Assert.NotEqual(settings[0].Redis.Split(',')[0], settings[1].Redis.Split(',')[0]);
            foreach (var (postgres, redis) in settings)
            {
                using (var multiplexer = ConnectionMultiplexer.Connect(redis)) multiplexer.GetDatabase().Ping();
                using var data = NpgsqlDataSource.Create(postgres);
                using var cmd = data.CreateCommand("SELECT 1");
                Assert.Equal(1, cmd.ExecuteScalar());
            }
            // Redis's password is in its configuration file, not on its command line for every user to read.
            var pid = File.ReadAllText(Path.Combine(dirs[0], "redis.pid")).Trim();
            Assert.DoesNotContain(Between(settings[0].Redis + ",", "password=", ","), File.ReadAllText($"/proc/{pid}/cmdline"));
        }
        finally
        {
            foreach (var d in dirs) Script("stop", d);
        }
        Assert.All(dirs, d => Assert.False(Directory.Exists(d)));
    }

    private static (int Code, string Output) Script(string verb, string dir)
    {
        var start = new ProcessStartInfo("bash", [Path.Combine(Repository(), ".ci", "services"), verb, dir]) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(start)!;
        var error = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromSeconds(180))) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        return (p.ExitCode, output + error.Result);
    }

    private static string Between(string text, string start, string end)
    {
        var i = text.IndexOf(start, StringComparison.Ordinal);
        Assert.True(i >= 0, $"no {start} in:\n{text}");
        i += start.Length;
        return text[i..text.IndexOf(end, i, StringComparison.Ordinal)];
    }

    internal static string Repository()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "BurgerCounter.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("the tests run inside the repository");
    }
}

/// <summary>Skips where the PostgreSQL server or redis-server programs are not installed (.ci/services would
/// install them, which a test does not do).</summary>
public sealed class ServicesFactAttribute : Xunit.FactAttribute
{
    public ServicesFactAttribute()
    {
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':');
        if (!Directory.Exists("/usr/lib/postgresql") || !Directory.EnumerateFiles("/usr/lib/postgresql", "initdb", SearchOption.AllDirectories).Any())
            Skip = "the PostgreSQL server is not installed (.ci/services installs it)";
        else if (!path.Any(d => File.Exists(Path.Combine(d, "redis-server"))))
            Skip = "redis-server is not installed (.ci/services installs it)";
    }
}
