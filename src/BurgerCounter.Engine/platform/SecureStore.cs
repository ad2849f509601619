namespace BurgerCounter.Engine;

/// <summary>The protected credential store: string values in an owner-only file beside the preferences, with a
/// copy in the folder's "backups", so that a lost or damaged file (and the guest account it signs into) comes back.
/// The current host's (<see cref="Platform"/>).</summary>
public static class SecureStore
{
    public const string CopyFolder = "backups";

    private static KeyValueFile store => Platform.Current.credentials;

    public static void Open(string? path)
    {
        var p = Platform.Current;
        p.credentials.Save();
        p.credentialFileWasAbsent = path != null && !File.Exists(path) && !Directory.Exists(path);
        p.credentials = new KeyValueFile(path, "Credential store", ownerOnly: true, copyPath: path is null ? null : CopyOf(path));
        p.credentials.Save();
        p.credentialDamageTold = false;
    }

    /// <summary>Where the copy of a credential file lives: "backups" beside it, under the same name.</summary>
    public static string CopyOf(string path) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!, CopyFolder, System.IO.Path.GetFileName(path));

    public static string? FilePath => store.Path_;

    /// <summary>Whether there was no file when the store was opened (a first start, or a lost file).</summary>
    public static bool FileWasAbsent => Platform.Current.credentialFileWasAbsent;

    /// <summary>Whether the file was missing and its entries came back from the copy.</summary>
    public static bool WasMissing => store.WasMissing;

    /// <summary>Whether the entries came from the copy (the file was missing or damaged).</summary>
    public static bool RestoredFromCopy => store.RestoredFromCopy;

    /// <summary>Where the store's file was set aside when it was found damaged; null when it was read whole.</summary>
    public static string? DamagedFileSetAside => store.WasDamaged ? store.SetAsideAs ?? store.Path_ : null;

    /// <summary>Whether a key was read back from the damaged file.</summary>
    public static bool WasRecovered(string key) => store.Salvaged.Contains(key);

    /// <summary>Set once the player has been told of the damage, so that it is told once per run.</summary>
    public static bool DamageTold { get => Platform.Current.credentialDamageTold; set => Platform.Current.credentialDamageTold = value; }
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
