using System.Globalization;

namespace BurgerCounter.Engine;

/// <summary>
/// The engine's log: information, warning and error lines to the console (stderr, so that scripted play
/// keeps stdout for its own lines), to the host's size-rotated file and to any listener. Safe from any thread.
/// The file belongs to the current host (<see cref="Platform"/>); outside every host a line goes to the console only. A listener hears the lines written in the flow that listened and in what that
/// flow starts afterwards (a test hears its own hosts and their workers, not a test beside it).
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static readonly AsyncLocal<Listener?> listeners = new();

    // The console is the process's one standard error, shared by every host in it: whether lines go there is the
    // process's choice (the program, a tool, a test run), made once at its start.
    private static volatile bool consoleEnabled = true;
    private static volatile LogLevel consoleLevel = LogLevel.Info;

    public static bool ConsoleEnabled { get => consoleEnabled; set => consoleEnabled = value; }
    public static LogLevel ConsoleLevel { get => consoleLevel; set => consoleLevel = value; }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static IDisposable Listen(Action<LogLevel, string> listener)
    {
        var node = new Listener(listener, listeners.Value);
        listeners.Value = node;
        return node;
    }

    /// <summary>Why the log file is not being written, when it is not (it could not be opened or written); null while
    /// it is. The log file is a help for support, never a reason to stop: the game tells the player and plays on.</summary>
    public static string? FileProblem { get { lock (gate) return Platform.Current.logFileProblem; } }

    /// <summary>Starts writing the current host's log to a file; the file is rotated once it passes the size limit. A
    /// file that cannot be opened leaves the log on the console and its listeners, and says why in <see cref="FileProblem"/>.</summary>
    public static void OpenFile(string path, long limitBytes = 1 << 20)
    {
        var p = Platform.Current;
        string? problem;
        lock (gate)
        {
            CloseFileLocked(p);
            try { p.logFile = LogFile.Open(path, limitBytes); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                p.logFileProblem = $"{path}: {e.Message}";
            }
            problem = p.logFileProblem;
        }
        if (problem != null) Warning("The log file cannot be written (" + problem + "); logging goes on without it");
    }

    public static void CloseFile()
    {
        var p = Platform.Current;
        lock (gate) CloseFileLocked(p);
    }

    private static void CloseFileLocked(Platform p)
    {
        p.logFile?.Close();
        p.logFile = null;
        p.logFileProblem = null;
    }

    private static void Write(LogLevel level, string message)
    {
        var p = Platform.CurrentOrNull;
        lock (gate)
        {
            var tag = level switch { LogLevel.Warning => "WARN", LogLevel.Error => "ERROR", _ => "INFO" };
            var line = $"{DeviceClock.SystemUtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture)} [{tag}] {message}";
            if (consoleEnabled && level >= consoleLevel) Console.Error.WriteLine(line);
            if (p?.logFile is { } file)
            {
                try { file.Write(line); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    // A full disk or a rotation that failed halfway: the file stops, the game does not.
                    p.logFileProblem ??= $"{file.Path}: {e.Message}";
                    file.Close();
                    p.logFile = null;
                }
            }
        }
        for (var l = listeners.Value; l != null; l = l.Next) l.Hear(level, message);
    }

    // One listener in a flow's chain: each Listen puts one more in front of the chain the flow had.
    private sealed class Listener(Action<LogLevel, string> action, Listener? next) : IDisposable
    {
        private volatile bool ended;
        public Listener? Next { get; } = next;

        public void Hear(LogLevel level, string message)
        {
            if (!ended) action(level, message);
        }

        public void Dispose() => ended = true;
    }
}
