namespace BurgerCounter.Engine;

/// <summary>Files that hold credentials or keys are readable by their owner only.</summary>
public static class FilePermissions
{
    public const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Takes away every right of the group and of others (a copied or restored file may have them); true when it did.</summary>
    public static bool TightenToOwner(string path, string label)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path)) return false;
        try
        {
            var mode = File.GetUnixFileMode(path);
            var loose = mode & ~(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            if (loose == 0) return false;
            File.SetUnixFileMode(path, mode & ~loose & ~UnixFileMode.UserExecute);
            Log.Warning($"{label} file '{path}' could be read by others; it is now readable by its owner only");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{label} file '{path}' could be read by others and its rights could not be changed: {e.Message}");
            return false;
        }
    }
}
