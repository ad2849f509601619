namespace BurgerCounter.Engine;

/// <summary>Where the game keeps its files, by the folder names the game gives in <see cref="Application"/>.</summary>
public static class DataPaths
{
    /// <summary>XDG data home on Linux (<see cref="Application.dataFolderName"/>), AppData on Windows and
    /// Application Support on macOS (the product name without spaces).</summary>
    public static string DefaultDataFolder()
    {
        var product = Application.productName.Replace(" ", "");
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), product);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", product);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, Application.dataFolderName);
    }
}
