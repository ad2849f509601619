namespace BurgerCounter.Engine;

/// <summary>Local preferences: int, float and string values by key, kept in the current host's data folder.</summary>
public static class PlayerPrefs
{
    private static KeyValueFile store => Platform.Current.prefs;

    /// <summary>Points the preferences at a file (or memory, with null); unsaved changes of the old store are written first.</summary>
    public static void Open(string? path)
    {
        var p = Platform.Current;
        p.prefs.Save();
        p.prefs = new KeyValueFile(path, "Preferences");
    }

    public static string? FilePath => store.Path_;

    /// <summary>Where the preferences file was set aside when it was found damaged; null when it was read whole.</summary>
    public static string? DamagedFileSetAside => store.WasDamaged ? store.SetAsideAs ?? store.Path_ : null;
    public static bool HasKey(string key) => store.HasKey(key);
    public static void DeleteKey(string key) => store.DeleteKey(key);
    public static void DeleteAll() => store.DeleteAll();
    public static int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0) => store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => store.SetInt(key, value);
    public static void SetFloat(string key, float value) => store.SetFloat(key, value);
    public static void SetString(string key, string value) => store.SetString(key, value);
    public static void Save() => store.Save();

    /// <summary>The frame loop writes changed preferences once at the end of the frame.</summary>
    internal static void FlushIfDirty(Platform platform)
    {
        if (platform.prefs.IsDirty) platform.prefs.Save();
    }
}
