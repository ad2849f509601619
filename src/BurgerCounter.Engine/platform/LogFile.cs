/*
 * Keeps one append writer open from Open to Close and checks the size after each line, so rotation
 * starts only once a line has taken the file past the limit.
 */
namespace BurgerCounter.Engine;

/// <summary>One host's log file: appended line by line and rotated once it passes its size limit. Written under
/// the log's lock.</summary>
internal sealed class LogFile
{
    private const int KeptFiles = 3;
    private readonly string path;
    private readonly long limit;
    private StreamWriter? file;

    private LogFile(string path, long limit, StreamWriter file)
    {
        this.path = path;
        this.limit = limit;
        this.file = file;
    }

    public string Path => path;

    public static LogFile Open(string path, long limitBytes)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        return new LogFile(path, limitBytes, Writer(path));
    }

    /// <summary>
    /// AutoFlush passes each line to the stream at once, so the length Write compares with the
    /// limit includes it.
    /// </summary>
    private static StreamWriter Writer(string path)
        => new(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };

    public void Write(string line)
    {
        if (file == null) return;
        file.WriteLine(line);
        if (file.BaseStream.Length > limit) Rotate();
    }

    private void Rotate()
    {
        file!.Dispose();
        // Cleared before the moves: if one throws, later writes return early instead of using a
        // disposed writer.
        file = null;
        // Highest number first: .2 replaces .3, then .1 becomes .2, freeing .1 for the current
        // file.
        for (int i = KeptFiles - 1; i >= 1; i--)
        {
            var from = $"{path}.{i}";
            if (File.Exists(from)) File.Move(from, $"{path}.{i + 1}", overwrite: true);
        }
        File.Move(path, $"{path}.1", overwrite: true);
        var extra = $"{path}.{KeptFiles + 1}";
        if (File.Exists(extra)) File.Delete(extra);
        file = Writer(path);
    }

    public void Close()
    {
        try { file?.Dispose(); }
        catch (IOException) { }
        file = null;
    }
}
