using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace BurgerCounter.Service.Tests.Server;

/// <summary>
/// The server program as it is built (its own runtime settings: globalization, GC), run as a process of its own
/// with `dotnet BurgerCounter.Server.dll`, its settings in its environment. Its standard output and error are
/// kept line by line.
/// </summary>
internal sealed class ServerProgram : IDisposable
{
    private readonly Process _process;

    public ConcurrentQueue<string> Output { get; } = new();

    // Set on every line (and when a stream ends), so a wait wakes on the output rather than on a timer.
    private readonly AutoResetEvent _lineCame = new(false);

    private void Take(string? line)
    {
        if (line is not null) Output.Enqueue(line);
        _lineCame.Set();
    }

    private ServerProgram(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => Take(e.Data);
        _process.ErrorDataReceived += (_, e) => Take(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public static string Dll => Path.Combine(AppContext.BaseDirectory, "BurgerCounter.Server.dll");

    public Uri? Url { get; private init; }

    public int Pid => _process.Id;

    /// <summary>Starts the server on a free loopback port.</summary>
    public static ServerProgram Serve(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var url = new Uri($"http://127.0.0.1:{FreePort()}/");
        return new ServerProgram(Start(environment, ["--urls", url.ToString().TrimEnd('/'), .. args])) { Url = url };
    }

    /// <summary>Runs a command of the program to its end (bounded): its exit code and everything it printed.</summary>
    public static (int Code, string Output) Run(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        using var program = new ServerProgram(Start(environment, args));
        if (!program._process.WaitForExit(TimeSpan.FromSeconds(120))) throw new TimeoutException("the server program did not finish: " + string.Join(" ", args));
        program._process.WaitForExit();
        return (program._process.ExitCode, string.Join("\n", program.Output));
    }

    /// <summary>Waits (real time, bounded) until a line of the output meets the test.</summary>
    public string WaitForLine(Func<string, bool> test, TimeSpan? limit = null)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < (limit ?? TimeSpan.FromSeconds(60)))
        {
            if (Output.FirstOrDefault(test) is { } line) return line;
            if (_process.HasExited && Output.FirstOrDefault(test) is null)
                throw new InvalidOperationException($"the server ended with code {_process.ExitCode}:\n{string.Join("\n", Output)}");
            var left = (limit ?? TimeSpan.FromSeconds(60)) - clock.Elapsed;
            // The exit is seen within a second even where its streams' last notice has already gone by.
            if (left > TimeSpan.Zero) _lineCame.WaitOne(left < TimeSpan.FromSeconds(1) ? left : TimeSpan.FromSeconds(1));
        }
        throw new TimeoutException("no such line in the server's output:\n" + string.Join("\n", Output));
    }

    public void WaitReady() => WaitForLine(l => l.Contains("server ready on", StringComparison.Ordinal));

    /// <summary>SIGTERM, as a service manager stops it.</summary>
    public void Terminate() => Process.Start("kill", ["-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();

    public bool WaitForExit(TimeSpan limit) => _process.WaitForExit(limit);

    public int ExitCode => _process.ExitCode;

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill();
        _process.WaitForExit();
        _process.Dispose();
        _lineCame.Dispose();
    }

    /// <summary>The settings of a PostgreSQL schema and Redis prefix of the fixture, with the test keys.</summary>
    public static Dictionary<string, string> Settings(ServiceFixture f) => new()
    {
        ["BURGERCOUNTER_POSTGRES"] = f.Storage.PostgresConnectionString!,
        ["BURGERCOUNTER_REDIS"] = f.Storage.RedisConfiguration!,
        ["BURGERCOUNTER_REDISKEYPREFIX"] = f.Storage.RedisKeyPrefix!,
        ["BURGERCOUNTER_DATAFOLDER"] = f.DataFolder,
        ["BURGERCOUNTER_OPERATOR_KEY"] = ServiceFixture.OperatorKey,
    };

    private static Process Start(IReadOnlyDictionary<string, string> environment, string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        start.ArgumentList.Add(Dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        // The test run's own settings of the server stay out of it.
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("BURGERCOUNTER_", StringComparison.Ordinal) && !k.StartsWith("BURGERCOUNTER_TEST_", StringComparison.Ordinal)).ToList())
            start.Environment.Remove(name);
        foreach (var (name, value) in environment) start.Environment[name] = value;
        var p = Process.Start(start) ?? throw new InvalidOperationException("the server program did not start");
        p.StandardInput.Close();
        return p;
    }

    public static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}
