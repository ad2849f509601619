using System.Diagnostics;
using System.Net.Sockets;

namespace BurgerCounter.LoadBench;

/// <summary>
/// One server process on a free loopback port, logging to a file: this program with "serve" (the server of this
/// checkout) or another build's BurgerCounter.Server.dll (to measure two builds in one run). Its settings go in
/// its environment (BURGERCOUNTER_*), which only its owner can read: no password on a command line.
/// </summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process _process;

    public ServerProcess(string? serverDll, IReadOnlyDictionary<string, string> settings, string logFile)
    {
        Port = FreePort();
        Url = new Uri($"http://127.0.0.1:{Port}/");
        // The log goes straight to a file, as a deployment's log collector takes standard output: a pipe
        // read by this process would slow the server down to this process's reading.
        var start = new ProcessStartInfo("/bin/sh") { UseShellExecute = false };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add("exec \"$0\" \"$@\" > \"$LOAD_LOG\" 2>&1");
        if (serverDll is not null)
        {
            start.ArgumentList.Add("dotnet");
            start.ArgumentList.Add(serverDll);
        }
        else
        {
            start.ArgumentList.Add(Environment.ProcessPath!);
            // Started through the dotnet host, the program is its assembly; through its own launcher, it is the launcher.
            var self = Environment.GetCommandLineArgs()[0];
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" && self.EndsWith(".dll", StringComparison.Ordinal))
                start.ArgumentList.Add(self);
            start.ArgumentList.Add("serve");
        }
        start.ArgumentList.Add("--urls");
        start.ArgumentList.Add(Url.ToString().TrimEnd('/'));
        foreach (var (name, value) in settings)
            start.Environment[name.StartsWith('=') ? name[1..] : "BURGERCOUNTER_" + name.ToUpperInvariant().Replace(":", "__", StringComparison.Ordinal)] = value;
        start.Environment["LOAD_LOG"] = logFile;
        // Several server processes share this machine: each keeps a few GC heaps rather than one per core.
        start.Environment["DOTNET_GCHeapCount"] = Math.Max(2, Environment.ProcessorCount / 4).ToString(System.Globalization.CultureInfo.InvariantCulture);
        _process = Process.Start(start) ?? throw new InvalidOperationException("the server process did not start");
    }

    public int Port { get; }
    public int Pid => _process.Id;
    public Uri Url { get; }

    /// <summary>Waits (real time, bounded) for /health/ready.</summary>
    public void WaitReady(TimeSpan limit)
    {
        using var http = new HttpClient { BaseAddress = Url, Timeout = TimeSpan.FromSeconds(2) };
        var deadline = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < deadline)
        {
            if (_process.HasExited) throw new InvalidOperationException($"the server process ended with code {_process.ExitCode}; see its log");
            try
            {
                if (http.GetAsync("health/ready").Result.IsSuccessStatusCode) return;
            }
            catch (AggregateException)
            {
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException($"the server on port {Port} was not ready within {limit.TotalSeconds:0} s");
    }

    /// <summary>Ends the process at once (the tool itself is being stopped).</summary>
    public void Kill()
    {
        try
        {
            if (!_process.HasExited) _process.Kill();
        }
        catch (InvalidOperationException)
        {
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            // SIGTERM: the server finishes its calls and stops.
            Process.Start("kill", ["-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])?.WaitForExit();
            if (!_process.WaitForExit(TimeSpan.FromSeconds(30))) _process.Kill();
        }
        _process.WaitForExit();
        _process.Dispose();
    }

    private static int FreePort()
    {
        using var l = new TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        return ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
    }
}
