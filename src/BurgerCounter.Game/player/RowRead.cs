using System.Globalization;
using System.Text.Json.Nodes;

namespace BurgerCounter.Game;

/// <summary>A player row that lacks a required key or holds a value that does not parse.</summary>
public sealed class PlayerRecordException : Exception
{
    public PlayerRecordException(string table, string key, string problem)
        : base($"{table}: key '{key}' {problem}")
    {
        Table = table;
        Key = key;
    }

    public string Table { get; }
    public string Key { get; }
}

/// <summary>Reads the keys of a player row in their text form and parses them into field types.</summary>
public readonly struct RowRead
{
    private readonly JsonObject row;
    private readonly string table;

    public RowRead(JsonObject row, string table)
    {
        this.row = row;
        this.table = table;
    }

    public JsonObject Object => row;

    public bool Has(string key) => row.TryGetPropertyValue(key, out var n) && n != null;

    private JsonNode Node(string key) =>
        row.TryGetPropertyValue(key, out var n) && n != null ? n : throw new PlayerRecordException(table, key, "is missing");

    private static string TextOf(JsonNode n) => n is JsonValue v && v.TryGetValue<string>(out var s) ? s : n.ToJsonString();

    public string Text(string key) => TextOf(Node(key));

    public string OptionalText(string key, string fallback = "") => Has(key) ? Text(key) : fallback;

    private T Parse<T>(string key, string typeName, TryParse<T> parse)
    {
        var text = Text(key);
        return parse(text, out var v) ? v : throw new PlayerRecordException(table, key, $"value '{text}' is not {typeName}");
    }

    private delegate bool TryParse<T>(string text, out T value);

    public int Int(string key) => Parse<int>(key, "a 32-bit integer", (string t, out int v) => int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out v));
    public long Long(string key) => Parse<long>(key, "a 64-bit integer", (string t, out long v) => long.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out v));
    public double Double(string key) => Parse<double>(key, "a number", (string t, out double v) => double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out v));
    public bool Bool(string key) => Parse<bool>(key, "True or False", (string t, out bool v) => bool.TryParse(t, out v));
    public DateTime Date(string key) => Parse<DateTime>(key, "a date-time", (string t, out DateTime v) => PlayerDates.TryParse(t, out v));

    public Dictionary<string, int> IntMap(string key) => IntMapOf(Node(key), key);

    /// <summary>A map or list column arrives as JSON text or as JSON itself.</summary>
    private JsonNode? Structured(JsonNode node, string key)
    {
        if (node is not JsonValue) return node;
        try { return JsonNode.Parse(TextOf(node)); }
        catch (System.Text.Json.JsonException e) { throw new PlayerRecordException(table, key, "is not JSON: " + e.Message); }
    }

    private Dictionary<string, int> IntMapOf(JsonNode node, string key)
    {
        var n = Structured(node, key);
        if (n is not JsonObject o) throw new PlayerRecordException(table, key, "is not a map");
        var map = new Dictionary<string, int>();
        foreach (var (k, v) in o)
        {
            if (v == null || !int.TryParse(TextOf(v), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
                throw new PlayerRecordException(table, $"{key}.{k}", "is not a 32-bit integer");
            map[k] = i;
        }
        return map;
    }

    public JsonArray Array(string key)
    {
        var n = Structured(Node(key), key);
        return n as JsonArray ?? throw new PlayerRecordException(table, key, "is not a list");
    }

    /// <summary>Reads the elements of a list of element records.</summary>
    public List<T> List<T>(string key, Func<RowRead, T> read)
    {
        var list = new List<T>();
        int i = 0;
        foreach (var item in Array(key))
        {
            if (item is not JsonObject o) throw new PlayerRecordException(table, $"{key}[{i}]", "is not an object");
            list.Add(read(new RowRead(o, $"{table}.{key}[{i}]")));
            i++;
        }
        return list;
    }
}

/// <summary>Date-times of player rows: UTC, written as ISO 8601 with a zone designator.</summary>
public static class PlayerDates
{
    public static readonly DateTime Epoch1900 = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static string Write(DateTime t) => ToUtc(t).ToString("O", CultureInfo.InvariantCulture);

    public static DateTime ToUtc(DateTime t) => t.Kind switch
    {
        DateTimeKind.Utc => t,
        DateTimeKind.Local => t.ToUniversalTime(),
        _ => DateTime.SpecifyKind(t, DateTimeKind.Utc),
    };

    /// <summary>Parses a date-time; text without a zone is taken as UTC.</summary>
    public static bool TryParse(string text, out DateTime value)
    {
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out value))
        {
            value = DateTime.SpecifyKind(value, DateTimeKind.Utc);
            return true;
        }
        return false;
    }
}

/// <summary>Keys built from numbers: "D" and the number.</summary>
public static class DKey
{
    public static string Of(int number) => "D" + number.ToString(CultureInfo.InvariantCulture);
    public static string Special(string chapter, int stage) => chapter + stage.ToString(CultureInfo.InvariantCulture);
}

internal static class Maps
{
    public static bool Same(Dictionary<string, int> a, Dictionary<string, int> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var (k, v) in a)
            if (!b.TryGetValue(k, out var w) || w != v) return false;
        return true;
    }

    public static JsonObject ToJson(Dictionary<string, int> map)
    {
        var o = new JsonObject();
        foreach (var (k, v) in map) o[k] = v;
        return o;
    }
}
