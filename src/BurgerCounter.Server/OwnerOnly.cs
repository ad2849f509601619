namespace BurgerCounter.Server;

/// <summary>Files that may hold keys are readable by their owner only.</summary>
internal static class OwnerOnly
{
    /// <summary>Takes every right of the group and of others away from an existing file, with a warning.</summary>
    public static void Tighten(string path)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path)) return;
        var mode = File.GetUnixFileMode(path);
        const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
            | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        if ((mode & others) == 0) return;
        try
        {
            File.SetUnixFileMode(path, mode & ~others);
            Console.Error.WriteLine($"BurgerCounter.Server: {path} could be read by others; it is now readable by its owner only");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"BurgerCounter.Server: {path} can be read by others and its rights could not be changed: {e.Message}");
        }
    }
}
