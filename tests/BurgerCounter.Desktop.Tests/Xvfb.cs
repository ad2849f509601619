using System.Diagnostics;
using System.Net.Sockets;
using System.Text;

namespace BurgerCounter.Desktop.Tests;

/// <summary>A private X server for window tests; it picks a free display itself.</summary>
public sealed class Xvfb : IDisposable
{
    /// <summary>How long a busy machine may take to bring the server up.</summary>
    public static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(90);

    private readonly Process process;

    private Xvfb(Process process, string display)
    {
        this.process = process;
        Display = display;
    }

    public string Display { get; }

    public static string? Find()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var p = Path.Combine(dir, "Xvfb");
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>Starts a server; nothing (with the reason) only where Xvfb is not installed. A server that is
    /// installed but does not come up is a failure, not a reason to skip.</summary>
    public static Xvfb? Start(out string? why)
    {
        why = null;
        var exe = Find();
        if (exe == null) { why = "Xvfb is not installed (CI installs it with apt-get install xvfb)"; return null; }
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1024x1280x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb is installed but did not start");
        var errors = new StringBuilder();
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        var watch = Stopwatch.StartNew();
        try
        {
            // Xvfb writes the display number once it listens; then its socket must take a connection.
            var read = p.StandardOutput.ReadLineAsync();
            if (!read.Wait(StartLimit) || string.IsNullOrWhiteSpace(read.Result))
                throw new InvalidOperationException($"Xvfb did not report a display within {StartLimit.TotalSeconds:0} s");
            var number = read.Result.Trim();
            Connect(Path.Combine("/tmp/.X11-unix", "X" + number), StartLimit - watch.Elapsed);
            return new Xvfb(p, ":" + number);
        }
        catch (Exception e) when (e is InvalidOperationException or SocketException or IOException or AggregateException)
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            p.Dispose();
            string log;
            lock (errors) log = errors.ToString();
            throw new InvalidOperationException($"Xvfb is installed but did not come up: {e.Message}\n{log}", e);
        }
    }

    /// <summary>Connects to the display's socket, waiting for the file to appear if it is not there yet.</summary>
    private static void Connect(string socketPath, TimeSpan limit)
    {
        if (!File.Exists(socketPath))
        {
            if (!Directory.Exists(Path.GetDirectoryName(socketPath)))
                throw new InvalidOperationException($"there is no socket folder for {socketPath}");
            using var watcher = new FileSystemWatcher(Path.GetDirectoryName(socketPath)!, Path.GetFileName(socketPath));
            watcher.EnableRaisingEvents = true;
            if (!File.Exists(socketPath) && watcher.WaitForChanged(WatcherChangeTypes.Created, limit).TimedOut && !File.Exists(socketPath))
                throw new InvalidOperationException($"the display socket {socketPath} did not appear within {limit.TotalSeconds:0} s");
        }
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Connect(new UnixDomainSocketEndPoint(socketPath));
    }

    public void Dispose()
    {
        try { if (!process.HasExited) process.Kill(); process.WaitForExit(5000); }
        catch (InvalidOperationException) { }
        process.Dispose();
    }
}
