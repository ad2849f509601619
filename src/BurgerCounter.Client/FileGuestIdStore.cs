/*
 * Keeps the current guest id in one file and the retired ids in a second, reading from disk on
 * each call so that no id is cached in memory. Save and Delete take the new history from
 * GuestIdHistory.With, and Write replaces a whole file by renaming a finished temporary one over
 * it. One lock keeps these steps together, but it covers this instance only, not another store on
 * the same path.
 */
namespace BurgerCounter.Client;

/// <summary>A guest id kept in a file that only the user can read (mode 0600), written atomically; earlier
/// ids in a second file beside it, one a line.</summary>
public sealed class FileGuestIdStore(string path) : IGuestIdStore
{
    private readonly object _lock = new();
    private readonly string _historyPath = path + ".history";

    public string? Load()
    {
        lock (_lock) return Read(path).FirstOrDefault();
    }

    public void Save(string guestId)
    {
        lock (_lock)
        {
            var history = GuestIdHistory.With(Read(_historyPath), Read(path).FirstOrDefault(), guestId);
            // The history goes first: if the run stops before the next write, the old id is in
            // both files rather than in neither, and the next With call removes the duplicate.
            Write(_historyPath, history);
            Write(path, [guestId]);
        }
    }

    public void Delete()
    {
        lock (_lock)
        {
            var history = GuestIdHistory.With(Read(_historyPath), Read(path).FirstOrDefault(), null);
            Write(_historyPath, history);
            File.Delete(path);
        }
    }

    public void Forget(string guestId)
    {
        lock (_lock)
        {
            Write(_historyPath, Read(_historyPath).Where(id => id != guestId).ToList());
            if (Read(path).FirstOrDefault() == guestId) File.Delete(path);
        }
    }

    public IReadOnlyList<string> History
    {
        get { lock (_lock) return Read(_historyPath); }
    }

    private static List<string> Read(string file) =>
        File.Exists(file) ? File.ReadAllLines(file).Select(l => l.Trim()).Where(l => l.Length > 0).ToList() : [];

    private static void Write(string file, IReadOnlyList<string> lines)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temp = file + ".tmp";
        File.Delete(temp); // the mode below applies only to a file it creates
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(string.Join("\n", lines));
            writer.Flush();
            // The data must reach the disk before the rename, or a power cut could leave the final
            // name on an incomplete file.
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, file, overwrite: true);
    }
}
