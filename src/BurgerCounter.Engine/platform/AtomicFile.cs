using System.Text;

namespace BurgerCounter.Engine;

/// <summary>Writes a file so that readers see either the old or the new content, never a mix.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text, bool ownerOnly = false)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var fs = new FileStream(temp, options))
            {
                var bytes = Encoding.UTF8.GetBytes(text);
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
            if (ownerOnly && !OperatingSystem.IsWindows())
                File.SetUnixFileMode(full, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>Appends one line to a JSON-lines file. A file whose last line was cut short (no line end) gets one
    /// first, so the damage stays in that line and the new one reads whole.</summary>
    public static void AppendLine(string path, string line)
    {
        using var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
        var start = fs.Length > 0 && EndsWithoutLineEnd(fs);
        fs.Seek(0, SeekOrigin.End);
        var bytes = Encoding.UTF8.GetBytes((start ? "\n" : "") + line + "\n");
        fs.Write(bytes);
    }

    private static bool EndsWithoutLineEnd(FileStream fs)
    {
        fs.Seek(-1, SeekOrigin.End);
        return fs.ReadByte() != '\n';
    }

    /// <summary>Moves a folder that stands where a file belongs aside with a time stamp, as <see cref="KeepAside"/> does a file.</summary>
    public static string? KeepAsideFolder(string path)
    {
        if (!Directory.Exists(path)) return null;
        var aside = $"{path}.bad-{DeviceClock.SystemUtcNow:yyyyMMddHHmmss}-{Guid.NewGuid().ToString("N")[..6]}";
        Directory.Move(path, aside);
        return aside;
    }

    /// <summary>Moves a damaged file aside with a time stamp so that it is never lost silently.</summary>
    public static string? KeepAside(string path)
    {
        if (!File.Exists(path)) return null;
        var aside = $"{path}.bad-{DeviceClock.SystemUtcNow:yyyyMMddHHmmss}-{Guid.NewGuid().ToString("N")[..6]}";
        File.Move(path, aside);
        return aside;
    }
}
