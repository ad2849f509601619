using System.Text.RegularExpressions;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace BurgerCounter.Engine;

/// <summary>
/// Typed values by key kept in one JSON file, written atomically. A damaged file is moved aside with one
/// warning; the entries that can still be read from it whole are kept, the rest start from defaults.
/// Without a path the store lives in memory only.
/// </summary>
public sealed partial class KeyValueFile
{
    private readonly Dictionary<string, JsonNode> values = new();
    private readonly bool ownerOnly;
    private readonly string label;
    private bool dirty;

    public KeyValueFile(string? path, string label, bool ownerOnly = false)
    {
        Path_ = path;
        this.label = label;
        this.ownerOnly = ownerOnly;
        if (path != null) Load(path);
    }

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
        if (!File.Exists(path)) return;
        if (ownerOnly) FilePermissions.TightenToOwner(path, label);
        string text = "";
        try
        {
            text = File.ReadAllText(path);
            var root = JsonNode.Parse(text) as JsonObject
                ?? throw new JsonException("the top level is not an object");
            foreach (var (k, v) in root)
                if (v is JsonObject o && o.Count == 1) values[k] = o.DeepClone();
                else throw new JsonException($"entry '{k}' is not a typed value");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            values.Clear();
            WasDamaged = true;
            Salvage(text);
            try { SetAsideAs = AtomicFile.KeepAside(path); } catch (IOException) { }
            Log.Warning($"{label} file '{path}' could not be read ({e.Message}); " +
                        (values.Count > 0 ? $"{values.Count} entr{(values.Count == 1 ? "y" : "ies")} read back from it" : "starting from defaults") +
                        (SetAsideAs != null ? $", the damaged file was kept as '{SetAsideAs}'" : ""));
            // The entries read back are written at once, so the next start finds a whole file.
            if (values.Count > 0) dirty = true;
        }
    }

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
        if (!dirty) return;
        dirty = false;
        if (Path_ == null) return;
        var root = new JsonObject();
        foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal)) root[k] = v.DeepClone();
        try { AtomicFile.WriteAllText(Path_, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }), ownerOnly); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            dirty = true;
            Log.Error($"{label} could not be saved to '{Path_}': {e.Message}");
        }
    }

    public override string ToString() => string.Join(", ", values.Select(p => $"{p.Key}={p.Value.ToJsonString()}"));
}
