using System.Globalization;

namespace BurgerCounter.Engine;

/// <summary>
/// The engine's log: information, warning and error lines to the console (stderr, so that scripted play
/// keeps stdout for its own lines), to a size-rotated file and to any listener. Safe from any thread.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static readonly List<Action<LogLevel, string>> listeners = new();
    private static StreamWriter? file;
    private static string? filePath;
    private static long fileLimit = 1 << 20;
    private const int KeptFiles = 3;

    public static bool ConsoleEnabled { get; set; } = true;
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static IDisposable Listen(Action<LogLevel, string> listener)
    {
        lock (gate) listeners.Add(listener);
        return new Unlisten(listener);
    }

    /// <summary>Why the log file is not being written, when it is not (it could not be opened or written); null while
    /// it is. The log file is a help for support, never a reason to stop: the game tells the player and plays on.</summary>
    public static string? FileProblem { get; private set; }

    /// <summary>Starts writing to a file; the file is rotated once it passes the size limit. A file that cannot be
    /// opened leaves the log on the console and its listeners, and says why in <see cref="FileProblem"/>.</summary>
    public static void OpenFile(string path, long limitBytes = 1 << 20)
    {
        string? problem;
        lock (gate)
        {
            CloseFileLocked();
            FileProblem = null;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                filePath = path;
                fileLimit = limitBytes;
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                CloseFileLocked();
                FileProblem = $"{path}: {e.Message}";
            }
            problem = FileProblem;
        }
        if (problem != null) Warning("The log file cannot be written (" + problem + "); logging goes on without it");
    }

    public static void CloseFile()
    {
        lock (gate)
        {
            CloseFileLocked();
            FileProblem = null;
        }
    }

    private static void CloseFileLocked()
    {
        file?.Dispose();
        file = null;
        filePath = null;
    }

    private static void Write(LogLevel level, string message)
    {
        Action<LogLevel, string>[] snapshot;
        lock (gate)
        {
            var tag = level switch { LogLevel.Warning => "WARN", LogLevel.Error => "ERROR", _ => "INFO" };
            var line = $"{DeviceClock.SystemUtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture)} [{tag}] {message}";
            if (ConsoleEnabled && level >= ConsoleLevel) Console.Error.WriteLine(line);
            if (file != null)
            {
                try
                {
                    file.WriteLine(line);
                    if (file.BaseStream.Length > fileLimit) RotateLocked();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    // A full disk or a rotation that failed halfway: the file stops, the game does not.
                    FileProblem ??= $"{filePath}: {e.Message}";
                    try { file?.Dispose(); } catch (IOException) { }
                    file = null;
                }
            }
            snapshot = listeners.ToArray();
        }
        foreach (var l in snapshot) l(level, message);
    }

    private static void RotateLocked()
    {
        if (filePath == null || file == null) return;
        var path = filePath;
        var limit = fileLimit;
        file.Dispose();
        for (int i = KeptFiles - 1; i >= 1; i--)
        {
            var from = $"{path}.{i}";
            if (File.Exists(from)) File.Move(from, $"{path}.{i + 1}", overwrite: true);
        }
        File.Move(path, $"{path}.1", overwrite: true);
        var extra = $"{path}.{KeptFiles + 1}";
        if (File.Exists(extra)) File.Delete(extra);
        file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        fileLimit = limit;
    }

    private sealed class Unlisten : IDisposable
    {
        private Action<LogLevel, string>? l;
        public Unlisten(Action<LogLevel, string> l) => this.l = l;
        public void Dispose()
        {
            if (l == null) return;
            lock (gate) listeners.Remove(l);
            l = null;
        }
    }
}
