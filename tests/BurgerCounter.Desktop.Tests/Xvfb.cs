using System.Diagnostics;
using System.Net.Sockets;
using System.Text;

namespace BurgerCounter.Desktop.Tests;

/// <summary>A private X server for window tests; it picks a free display itself (-displayfd), never one that
/// another run on the machine may have guessed too. Every window test starts its server here.</summary>
public sealed class Xvfb : IDisposable
{
    /// <summary>How long a busy machine may take to bring the server up.</summary>
    public static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(90);

    private readonly Process process;

    private readonly string number;

    private Xvfb(Process process, string number)
    {
        this.process = process;
        this.number = number;
        Display = ":" + number;
    }

    public string Display { get; }

    /// <summary>The environment a program needs to open its window here.</summary>
    public Dictionary<string, string> Environment => new() { ["DISPLAY"] = Display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" };

    /// <summary>A server for a window test, which skips (with the reason) where Xvfb is not installed.</summary>
    public static Xvfb ForTest(params string[] serverArgs)
    {
        var x = Start(out var why, serverArgs);
        Skip.If(x == null, $"no X server for the window test: {why}");
        return x!;
    }

    /// <summary>Runs the built program in a window on this server.</summary>
    public (int code, string stdout, string stderr) Run(IEnumerable<string> args, string? workDir = null, int timeoutSeconds = 120) =>
        ProgramRun.Run(args, Environment, workDir, timeoutSeconds);

    public static string? Find()
    {
        foreach (var dir in (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var p = Path.Combine(dir, "Xvfb");
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>Starts a server; nothing (with the reason) only where Xvfb is not installed. A server that is
    /// installed but does not come up is a failure, not a reason to skip.</summary>
    public static Xvfb? Start(out string? why, params string[] serverArgs)
    {
        why = null;
        var exe = Find();
        if (exe == null) { why = "Xvfb is not installed (CI installs it with apt-get install xvfb)"; return null; }
        var shared = new List<string>();
        for (int attempt = 0; attempt < 5; attempt++)
        {
            var x = StartOnce(exe, serverArgs, out var sharedWith);
            if (x != null) return x;
            shared.Add(sharedWith!);
        }
        throw new InvalidOperationException($"Xvfb came up five times on a display another X server answers too: {string.Join("; ", shared)}");
    }

    /// <summary>One server; null (and it stopped) when its display number turns out to be shared with another server.</summary>
    private static Xvfb? StartOnce(string exe, string[] serverArgs, out string? sharedWith)
    {
        sharedWith = null;
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1024x1280x24", "-nolisten", "tcp", "-noreset" }.Concat(serverArgs)) psi.ArgumentList.Add(a);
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
            var path = Path.Combine("/tmp/.X11-unix", "X" + number);
            // A server that picks its own number takes no lock file, so a run that guesses numbers from lock files
            // (xvfb-run -a) could start a second server here: the lock is taken for it. Then both of the display's
            // sockets (a program tries the abstract one first) must be this server's.
            var locked = TakeLock(number, p.Id);
            var owners = new[] { Connect(path, StartLimit - watch.Elapsed), PeerOf("\0" + path) };
            if (!locked || owners.Any(o => o != p.Id))
            {
                sharedWith = $":{number} (server {p.Id}; {(locked ? "" : "its lock file held by another; ")}file and abstract socket answered by {string.Join(", ", owners)})";
                if (locked) File.Delete(LockPath(number));
                Stop(p);
                p.Dispose();
                return null;
            }
            return new Xvfb(p, number);
        }
        catch (Exception e) when (e is InvalidOperationException or SocketException or IOException or AggregateException)
        {
            Stop(p);
            p.Dispose();
            string log;
            lock (errors) log = errors.ToString();
            throw new InvalidOperationException($"Xvfb is installed but did not come up: {e.Message}\n{log}", e);
        }
    }

    /// <summary>Connects to the display's socket, waiting for the file to appear if it is not there yet; returns the
    /// process id of the server that answered.</summary>
    private static int Connect(string socketPath, TimeSpan limit)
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
        return PeerOf(socketPath);
    }

    /// <summary>The process id of the server listening on a Unix socket (-1 when none answers).</summary>
    private static int PeerOf(string socketPath)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try { socket.Connect(new UnixDomainSocketEndPoint(socketPath)); }
        catch (SocketException) { return -1; }
        // SO_PEERCRED (level SOL_SOCKET): pid, uid, gid of the other end.
        var credentials = new byte[12];
        socket.GetRawSocketOption(1, 17, credentials);
        return BitConverter.ToInt32(credentials, 0);
    }

    private static string LockPath(string number) => $"/tmp/.X{number}-lock";

    /// <summary>Writes the display's lock file as X servers do (the owner's process id in ten columns); false when it exists.</summary>
    private static bool TakeLock(string number, int pid)
    {
        try
        {
            using var f = new FileStream(LockPath(number), FileMode.CreateNew, FileAccess.Write);
            f.Write(Encoding.ASCII.GetBytes(pid.ToString("D", System.Globalization.CultureInfo.InvariantCulture).PadLeft(10) + "\n"));
            return true;
        }
        catch (IOException) { return false; }
    }

    /// <summary>Stops the server with SIGTERM, so that it removes its lock file and socket. A server killed outright
    /// leaves a stale lock, and two servers starting at once may both take that display number (each removing the
    /// other's fresh lock as stale): their programs then meet the wrong server, or one that goes away.</summary>
    public void Stop()
    {
        Stop(process);
        try { File.Delete(LockPath(number)); }
        catch (IOException) { }
    }

    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited && kill(process.Id, 15) == 0 && process.WaitForExit(TimeSpan.FromSeconds(30))) return;
            if (!process.HasExited) process.Kill();
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        Stop();
        process.Dispose();
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
