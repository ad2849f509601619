/*
 * Opens the user data folder and points the log, preferences, credentials and settings at files in
 * it. Open is the way to an instance, since the constructor is private, and it hands the result to
 * the current platform, from which Current reads it back.
 */
namespace BurgerCounter.Engine;

/// <summary>The user data folder of one installation: log, preferences, credentials and settings.</summary>
public sealed class AppFolder
{
    private AppFolder(string path, Settings settings, bool created)
    {
        Path = path;
        Settings = settings;
        Created = created;
    }

    /// <summary>The folder the current host opened for this run, if any.</summary>
    public static AppFolder? Current => Platform.CurrentOrNull?.Folder;

    public string Path { get; }
    public Settings Settings { get; }
    /// <summary>True when this run made the folder.</summary>
    public bool Created { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public static AppFolder Open(string? dataDir, string contentRoot, bool logToFile = true)
    {
        // A null or empty dataDir selects the default folder; a relative one is resolved against
        // the working directory.
        var dir = System.IO.Path.GetFullPath(string.IsNullOrEmpty(dataDir) ? DataPaths.DefaultDataFolder() : dataDir);
        // Must be tested before the folder is made, or Created would always be false.
        bool created = !Directory.Exists(dir);
        if (created)
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
            else Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        if (logToFile) Log.OpenFile(System.IO.Path.Combine(dir, "logs", Application.dataFolderName + ".log"));
        PlayerPrefs.Open(System.IO.Path.Combine(dir, "prefs.json"));
        SecureStore.Open(System.IO.Path.Combine(dir, "credentials.json"));
        var settings = new Settings(System.IO.Path.Combine(contentRoot, "settings.json"), System.IO.Path.Combine(dir, "settings.json"));
        Application.persistentDataPath = dir;
        var folder = new AppFolder(dir, settings, created);
        Platform.Current.Folder = folder;
        return folder;
    }
}
