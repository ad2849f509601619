namespace BurgerCounter.Client;

/// <summary>A guest id kept in a file that only the user can read (mode 0600), written atomically.</summary>
public sealed class FileGuestIdStore(string path) : IGuestIdStore
{
    private readonly object _lock = new();

    public string? Load()
    {
        lock (_lock)
        {
            if (!File.Exists(path)) return null;
            var text = File.ReadAllText(path).Trim();
            return text.Length == 0 ? null : text;
        }
    }

    public void Save(string guestId)
    {
        lock (_lock)
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var temp = path + ".tmp";
            File.Delete(temp); // the mode below applies only to a file it creates
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(guestId);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
    }

    public void Delete()
    {
        lock (_lock) File.Delete(path);
    }
}
