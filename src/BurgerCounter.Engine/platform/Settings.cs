using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace BurgerCounter.Engine;

/// <summary>
/// Configuration by key: shipped defaults (data/settings.json), then the user's file in the data folder,
/// then environment variables named after the game's data folder, an underscore and the key in upper snake
/// case (for "burgercounter": OperatorKey → BURGERCOUNTER_OPERATOR_KEY). Secrets are never shipped: they
/// are made at random per data folder and kept in a keys file of their own (owner-only, written atomically),
/// so that a damaged or edited settings file can never change them.
/// </summary>
public sealed class Settings
{
    public static string EnvironmentPrefix => Application.dataFolderName.ToUpperInvariant() + "_";
    private readonly Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> user = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> overrides = new(StringComparer.Ordinal);
    private readonly Func<string, string?> environment;
    private readonly KeyValueFile keys;

    /// <summary>The keys file's name beside the user's settings file, unless another is given.</summary>
    public const string KeysFileName = "keys.json";

    /// <summary>Settings from the shipped defaults, the user's file and the environment; secrets in <paramref name="keysFile"/>,
    /// by default "keys.json" beside the user's file (memory only without either).</summary>
    public Settings(string? defaultsFile, string? userFile, Func<string, string?>? environment = null, string? keysFile = null)
    {
        UserFile = userFile;
        this.environment = environment ?? Environment.GetEnvironmentVariable;
        if (defaultsFile != null && File.Exists(defaultsFile)) Read(defaultsFile, defaults, keepAsideWhenBad: false);
        if (userFile != null && File.Exists(userFile))
        {
            FilePermissions.TightenToOwner(userFile, "Settings");
            Read(userFile, user, keepAsideWhenBad: true);
        }
        keysFile ??= userFile is null ? null : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(userFile))!, KeysFileName);
        KeysFileMissing = keysFile != null && !File.Exists(keysFile);
        keys = new KeyValueFile(keysFile, "Service keys", ownerOnly: true);
        keys.Save();
    }

    /// <summary>Whether the keys file was absent when read: new keys are made, which the caller reports unless this is
    /// a new installation (a receipt signed with a lost key is then refused).</summary>
    public bool KeysFileMissing { get; }

    /// <summary>Where a damaged keys file was set aside (the keys still readable in it are kept); null when it was whole.</summary>
    public string? KeysSetAsideAs => keys.WasDamaged ? keys.SetAsideAs ?? keys.Path_ : null;

    public string? UserFile { get; }

    /// <summary>The file that holds the secrets.</summary>
    public string? KeysFile => keys.Path_;

    private static void Read(string file, Dictionary<string, string> into, bool keepAsideWhenBad)
    {
        try
        {
            if (JsonNode.Parse(File.ReadAllText(file)) is not JsonObject obj) throw new JsonException("the top level is not an object");
            foreach (var (k, v) in obj)
                if (v != null) into[k] = v is JsonValue jv && jv.TryGetValue<string>(out var s) ? s : v.ToJsonString();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            string? aside = null;
            if (keepAsideWhenBad) { try { aside = AtomicFile.KeepAside(file); } catch (IOException) { } }
            Log.Warning($"Settings file '{file}' could not be read ({e.Message})" + (aside != null ? $"; kept as '{aside}'" : ""));
        }
    }

    public static string EnvironmentName(string key)
    {
        var sb = new StringBuilder(EnvironmentPrefix);
        for (int i = 0; i < key.Length; i++)
        {
            char c = key[i];
            if (i > 0 && char.IsUpper(c) && (char.IsLower(key[i - 1]) || (i + 1 < key.Length && char.IsLower(key[i + 1])))) sb.Append('_');
            sb.Append(char.ToUpperInvariant(c));
        }
        return sb.ToString();
    }

    /// <summary>A value for this run only (command-line options), above every other source.</summary>
    public void Override(string key, string value) => overrides[key] = value;

    public string? Get(string key)
    {
        if (overrides.TryGetValue(key, out var o)) return o;
        var env = environment(EnvironmentName(key));
        if (!string.IsNullOrEmpty(env)) return env;
        if (user.TryGetValue(key, out var u)) return u;
        return defaults.TryGetValue(key, out var d) ? d : null;
    }

    public string Get(string key, string fallback) => Get(key) ?? fallback;

    public int GetInt(string key, int fallback) => int.TryParse(Get(key), out var v) ? v : fallback;

    public float GetFloat(string key, float fallback)
        => float.TryParse(Get(key), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;

    /// <summary>Stores a value in the user's file (owner-only, written atomically).</summary>
    public void SetUser(string key, string value)
    {
        user[key] = value;
        SaveUser();
    }

    /// <summary>
    /// The value of a secret kept in the keys file; one is made at random when there is none. A secret that an
    /// older version kept in the user's settings file moves to the keys file. Shipped defaults and environment
    /// variables never supply a secret (an environment variable may present a key to compare with it, which is
    /// the caller's business).
    /// </summary>
    public string GetOrCreateSecret(string key)
    {
        if (overrides.TryGetValue(key, out var o) && o.Length > 0) return o;
        var kept = keys.GetString(key);
        if (kept.Length > 0) return kept;
        if (user.Remove(key, out var old) && old.Length > 0)
        {
            KeepSecret(key, old);
            SaveUser();
            Log.Info($"Secret {key} moved from the settings file to the keys file");
            return old;
        }
        var secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        KeepSecret(key, secret);
        return secret;
    }

    private void KeepSecret(string key, string value)
    {
        keys.SetString(key, value);
        keys.Save();
    }

    private void SaveUser()
    {
        if (UserFile == null) return;
        var obj = new JsonObject();
        foreach (var (k, v) in user.OrderBy(p => p.Key, StringComparer.Ordinal)) obj[k] = v;
        AtomicFile.WriteAllText(UserFile, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }), ownerOnly: true);
    }
}
