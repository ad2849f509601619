using System.Diagnostics;

namespace BurgerCounter.TestSupport;

/// <summary>
/// The PostgreSQL and Redis the server's tests run on. Named by two environment variables when set (.ci/run
/// sets them); else, where both are installed, a throwaway pair started for this test process on loopback with
/// the repository's .ci/services (random passwords, free ports) and stopped when the process ends, so that the
/// README's one test command runs every suite. Without them the tests skip with <see cref="WhyNot"/>.
/// </summary>
internal static class LocalServices
{
    public const string PostgresVariable = "BURGERCOUNTER_TEST_POSTGRES";
    public const string RedisVariable = "BURGERCOUNTER_TEST_REDIS";

    private static readonly Lazy<(string? Postgres, string? Redis, string? WhyNot)> Settings = new(Resolve);

    /// <summary>The PostgreSQL connection string; null when there is none (see <see cref="WhyNot"/>).</summary>
    public static string? Postgres => Settings.Value.Postgres;

    /// <summary>The Redis configuration; null when there is none.</summary>
    public static string? Redis => Settings.Value.Redis;

    /// <summary>Why there are no services here (with how to get them), or null.</summary>
    public static string? WhyNot => Settings.Value.WhyNot;

    private static (string?, string?, string?) Resolve()
    {
        var postgres = Environment.GetEnvironmentVariable(PostgresVariable);
        var redis = Environment.GetEnvironmentVariable(RedisVariable);
        if (!string.IsNullOrEmpty(postgres) && !string.IsNullOrEmpty(redis)) return (postgres, redis, null);
        var script = Script();
        var installed = Directory.Exists("/usr/lib/postgresql") && Directory.GetDirectories("/usr/lib/postgresql").Any(v => File.Exists(Path.Combine(v, "bin", "initdb")))
                        && (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "redis-server")));
        if (script == null || !installed)
            return (null, null, $"PostgreSQL and Redis are not installed: install them (on Debian: apt-get install postgresql redis-server) and the tests start their own on loopback, or set {PostgresVariable} and {RedisVariable} (.ci/run does either)");
        var dir = Path.Combine(Path.GetTempPath(), "bc-test-services-" + Guid.NewGuid().ToString("N")[..12]);
        var (code, output, errors) = Bash(TimeSpan.FromMinutes(3), script, "start", dir);
        if (code != 0)
        {
            Bash(TimeSpan.FromMinutes(1), script, "stop", dir);
            var last = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? $"exit {code}";
            return (null, null, $"PostgreSQL and Redis are installed but would not start ({last}); set {PostgresVariable} and {RedisVariable} to use running ones");
        }
        // Stopped when this process ends normally, and by a watcher of its own when it is killed.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Bash(TimeSpan.FromMinutes(1), script, "stop", dir);
        Watch(script, dir);
        return (Between(output, PostgresVariable + "='", "'"), Between(output, RedisVariable + "='", "'"), null);
    }

    private static string? Script()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "BurgerCounter.sln")))
                return File.Exists(Path.Combine(d.FullName, ".ci", "services")) ? Path.Combine(d.FullName, ".ci", "services") : null;
        return null;
    }

    /// <summary>A detached shell that waits for this process to go and then stops the services (its output goes nowhere:
    /// tail also ends when its standard output is a pipe that closed).</summary>
    private static void Watch(string script, string dir)
    {
        var psi = new ProcessStartInfo("setsid") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-f", "bash", "-c", "exec </dev/null >/dev/null 2>&1; tail --pid=\"$0\" -f /dev/null; exec bash \"$1\" stop \"$2\"", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), script, dir })
            psi.ArgumentList.Add(a);
        try { Process.Start(psi)?.Dispose(); }
        catch (System.ComponentModel.Win32Exception) { }
    }

    private static (int Code, string Output, string Errors) Bash(TimeSpan limit, params string[] args)
    {
        var psi = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(limit)) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        return (p.ExitCode, output.GetAwaiter().GetResult(), errors.GetAwaiter().GetResult());
    }

    private static string? Between(string text, string start, string end)
    {
        int i = text.IndexOf(start, StringComparison.Ordinal);
        if (i < 0) return null;
        i += start.Length;
        int j = text.IndexOf(end, i, StringComparison.Ordinal);
        return j < 0 ? null : text[i..j];
    }
}
