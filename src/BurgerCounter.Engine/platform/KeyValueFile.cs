using System.Text.RegularExpressions;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace BurgerCounter.Engine;

/// <summary>
/// Typed values by key kept in one JSON file, written atomically. A damaged file is moved aside with one
/// warning; the entries that can still be read from it whole are kept, the rest start from defaults.
/// Without a path the store lives in memory only. With a copy path, every save also writes a copy there
/// (best effort), and a file that is missing, damaged or a folder is read back from the copy instead.
/// </summary>
public sealed partial class KeyValueFile
{
    private readonly Dictionary<string, JsonNode> values = new();
    private readonly bool ownerOnly;
    private readonly string label;
    private readonly string? copyPath;
    private bool dirty;
    // The copy does not hold what the file holds (absent, older or damaged): the next save writes it.
    private bool copyStale;
    private bool copyFailureTold;

    public KeyValueFile(string? path, string label, bool ownerOnly = false, string? copyPath = null)
    {
        Path_ = path;
        this.label = label;
        this.ownerOnly = ownerOnly;
        this.copyPath = path is null ? null : copyPath;
        if (path != null) Load(path);
    }

    /// <summary>Whether the file was missing (while its copy was there) when it was read.</summary>
    public bool WasMissing { get; private set; }

    /// <summary>Whether the entries were read from the copy because the file was missing or damaged.</summary>
    public bool RestoredFromCopy { get; private set; }

    public string? Path_ { get; }
    public bool IsDirty => dirty;

    /// <summary>Where a damaged file was moved when it was read; null when it was read whole (or was absent).</summary>
    public string? SetAsideAs { get; private set; }

    /// <summary>Whether the file was damaged when it was read.</summary>
    public bool WasDamaged { get; private set; }

    /// <summary>The keys read back from a damaged file.</summary>
    public IReadOnlyCollection<string> Salvaged { get; private set; } = [];

    private void Load(string path)
    {
        var copy = copyPath is null ? null : ReadCopy(copyPath);
        copyStale = copyPath != null;
        if (Directory.Exists(path))
        {
            // A folder in the file's place: moved aside so that the file can be written again.
            WasDamaged = true;
            try { SetAsideAs = AtomicFile.KeepAsideFolder(path); } catch (IOException) { }
            TakeCopy(copy);
            Log.Warning($"{label} file '{path}' is a folder" + (RestoredFromCopy ? $"; {values.Count} entries read back from its copy" : "; starting from defaults")
                        + (SetAsideAs != null ? $", the folder was kept as '{SetAsideAs}'" : ""));
            return;
        }
        if (!File.Exists(path))
        {
            if (copy is null || copy.Count == 0) return;
            WasMissing = true;
            TakeCopy(copy);
            Log.Warning($"{label} file '{path}' is missing; {values.Count} entr{(values.Count == 1 ? "y" : "ies")} read back from its copy '{copyPath}'");
            return;
        }
        if (ownerOnly) FilePermissions.TightenToOwner(path, label);
        string text = "";
        try
        {
            text = File.ReadAllText(path);
            Parse(text, values);
            copyStale = copyPath != null && !SameEntries(copy, values);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            values.Clear();
            WasDamaged = true;
            if (copy is { Count: > 0 }) TakeCopy(copy);
            else Salvage(text);
            try { SetAsideAs = AtomicFile.KeepAside(path); } catch (IOException) { }
            Log.Warning($"{label} file '{path}' could not be read ({e.Message}); " +
                        (values.Count > 0 ? $"{values.Count} entr{(values.Count == 1 ? "y" : "ies")} read back from {(RestoredFromCopy ? "its copy" : "it")}" : "starting from defaults") +
                        (SetAsideAs != null ? $", the damaged file was kept as '{SetAsideAs}'" : ""));
            // The entries read back are written at once, so the next start finds a whole file.
            if (values.Count > 0) dirty = true;
        }
    }

    /// <summary>Reads a file of typed values whole into <paramref name="into"/>, or throws.</summary>
    private static void Parse(string text, Dictionary<string, JsonNode> into)
    {
        var root = JsonNode.Parse(text) as JsonObject
            ?? throw new JsonException("the top level is not an object");
        foreach (var (k, v) in root)
            if (v is JsonObject o && o.Count == 1) into[k] = o.DeepClone();
            else throw new JsonException($"entry '{k}' is not a typed value");
    }

    /// <summary>The copy's entries; null when it is absent or cannot be read whole (a damaged one is kept aside).</summary>
    private Dictionary<string, JsonNode>? ReadCopy(string file)
    {
        if (!File.Exists(file)) return null;
        var read = new Dictionary<string, JsonNode>();
        try
        {
            Parse(File.ReadAllText(file), read);
            return read;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            string? aside = null;
            try { aside = AtomicFile.KeepAside(file); } catch (IOException) { }
            Log.Warning($"{label} copy '{file}' could not be read ({e.Message}); it is written again" + (aside != null ? $", the damaged copy was kept as '{aside}'" : ""));
            return null;
        }
    }

    private void TakeCopy(Dictionary<string, JsonNode>? copy)
    {
        if (copy is not { Count: > 0 }) return;
        foreach (var (k, v) in copy) values[k] = v;
        RestoredFromCopy = true;
        Salvaged = values.Keys.ToList();
        dirty = true;
    }

    private static bool SameEntries(Dictionary<string, JsonNode>? a, Dictionary<string, JsonNode> b) =>
        a != null && a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out var v) && JsonNode.DeepEquals(p.Value, v));

    /// <summary>Reads back every entry that still stands whole in a damaged file (a file cut short keeps its first entries).</summary>
    private void Salvage(string text)
    {
        foreach (Match m in EntryPattern().Matches(text))
        {
            try
            {
                var key = JsonNode.Parse(m.Groups["key"].Value)!.GetValue<string>();
                if (JsonNode.Parse(m.Groups["value"].Value) is JsonObject o && o.Count == 1) values[key] = o;
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
            }
        }
        Salvaged = values.Keys.ToList();
    }

    [GeneratedRegex("""(?<key>"(?:[^"\\]|\\.)*")\s*:\s*(?<value>\{\s*"[sif]"\s*:\s*(?:"(?:[^"\\]|\\.)*"|-?[0-9][0-9.eE+-]*)\s*\})""")]
    private static partial Regex EntryPattern();

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) { if (values.Remove(key)) dirty = true; }

    public void DeleteAll() { if (values.Count > 0) { values.Clear(); dirty = true; } }

    public IEnumerable<string> Keys => values.Keys;

    public int GetInt(string key, int fallback = 0)
        => values.TryGetValue(key, out var n) && n["i"] is JsonValue v && v.TryGetValue<int>(out var i) ? i : fallback;

    public float GetFloat(string key, float fallback = 0)
        => values.TryGetValue(key, out var n) && n["f"] is JsonValue v && v.TryGetValue<float>(out var f) ? f : fallback;

    public string GetString(string key, string fallback = "")
        => values.TryGetValue(key, out var n) && n["s"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : fallback;

    public void SetInt(string key, int value) => Set(key, "i", JsonValue.Create(value));
    public void SetFloat(string key, float value) => Set(key, "f", JsonValue.Create(value));
    public void SetString(string key, string value) => Set(key, "s", JsonValue.Create(value));

    private void Set(string key, string kind, JsonNode value)
    {
        var node = new JsonObject { [kind] = value };
        if (values.TryGetValue(key, out var old) && JsonNode.DeepEquals(old, node)) return;
        values[key] = node;
        dirty = true;
    }

    public void Save()
    {
        if (!dirty && !copyStale) return;
        if (Path_ == null)
        {
            dirty = false;
            return;
        }
        var root = new JsonObject();
        foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal)) root[k] = v.DeepClone();
        var text = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        if (dirty)
        {
            try
            {
                AtomicFile.WriteAllText(Path_, text, ownerOnly);
                dirty = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"{label} could not be saved to '{Path_}': {e.Message}");
                return;
            }
        }
        // The copy follows the file (never the other way), so it is never newer than the file.
        if (copyPath == null) return;
        try
        {
            AtomicFile.WriteAllText(copyPath, text, ownerOnly);
            copyStale = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!copyFailureTold) Log.Warning($"{label} copy could not be written to '{copyPath}': {e.Message}");
            copyFailureTold = true;
        }
    }

    public override string ToString() => string.Join(", ", values.Select(p => $"{p.Key}={p.Value.ToJsonString()}"));
}
