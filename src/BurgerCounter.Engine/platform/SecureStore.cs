namespace BurgerCounter.Engine;

/// <summary>The protected credential store: string values in an owner-only file beside the preferences.</summary>
public static class SecureStore
{
    private static KeyValueFile store = new(null, "Credential store", ownerOnly: true);

    public static void Open(string? path)
    {
        store.Save();
        store = new KeyValueFile(path, "Credential store", ownerOnly: true);
    }

    public static string? FilePath => store.Path_;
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
