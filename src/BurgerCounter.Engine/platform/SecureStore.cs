namespace BurgerCounter.Engine;

/// <summary>The protected credential store: string values in an owner-only file beside the preferences.</summary>
public static class SecureStore
{
    private static KeyValueFile store = new(null, "Credential store", ownerOnly: true);

    public static void Open(string? path)
    {
        store.Save();
        store = new KeyValueFile(path, "Credential store", ownerOnly: true);
        store.Save();
        DamageTold = false;
    }

    public static string? FilePath => store.Path_;

    /// <summary>Where the store's file was set aside when it was found damaged; null when it was read whole.</summary>
    public static string? DamagedFileSetAside => store.WasDamaged ? store.SetAsideAs ?? store.Path_ : null;

    /// <summary>Whether a key was read back from the damaged file.</summary>
    public static bool WasRecovered(string key) => store.Salvaged.Contains(key);

    /// <summary>Set once the player has been told of the damage, so that it is told once per run.</summary>
    public static bool DamageTold { get; set; }
    public static bool HasKey(string key) => store.HasKey(key);
    public static string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);

    public static void SetString(string key, string value)
    {
        store.SetString(key, value);
        store.Save();
    }

    public static void DeleteKey(string key)
    {
        store.DeleteKey(key);
        store.Save();
    }
}
