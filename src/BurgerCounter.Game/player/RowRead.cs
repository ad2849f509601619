/*
 * Turns the JSON of one player row into typed values, going through text so that a number and the
 * same number in quotes read alike. Scalar readers go through Text and Parse; maps and lists first
 * pass Structured, which unpacks JSON held in a string. A required value that is missing, null or
 * unparsable throws PlayerRecordException with the table and key, so callers test Has first where
 * a key may be absent.
 */
using System.Globalization;

namespace BurgerCounter.Game.Player;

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

    /// <summary>
    /// A key holding JSON null counts as absent, the same rule that Node applies before it throws.
    /// </summary>
    public bool Has(string key) => row.TryGetPropertyValue(key, out var n) && n != null;

    private JsonNode Node(string key) =>
        row.TryGetPropertyValue(key, out var n) && n != null ? n : throw new PlayerRecordException(table, key, "is missing");

    /// <summary>
    /// A JSON string gives its content without the quotes, any other node its JSON text: 5 and "5"
    /// both give 5.
    /// </summary>
    private static string TextOf(JsonNode n) => n is JsonValue v && v.TryGetValue<string>(out var s) ? s : n.ToJsonString();

    public string Text(string key) => TextOf(Node(key));

    public string OptionalText(string key, string fallback = "") => Has(key) ? Text(key) : fallback;

    private T Parse<T>(string key, string typeName, TryParse<T> parse)
    {
        var text = Text(key);
        return parse(text, out var v) ? v : throw new PlayerRecordException(table, key, $"value '{text}' is not {typeName}");
    }

    private delegate bool TryParse<T>(string text, out T value);

    /// <summary>
    /// The integer style takes a sign and outer spaces but no decimal point, so 1.0 is refused, as
    /// is 2147483648, which overflows.
    /// </summary>
    public int Int(string key) => Parse<int>(key, "a 32-bit integer", (string t, out int v) => int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out v));
    public long Long(string key) => Parse<long>(key, "a 64-bit integer", (string t, out long v) => long.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out v));
    public double Double(string key) => Parse<double>(key, "a number", (string t, out double v) => double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out v));
    public bool Bool(string key) => Parse<bool>(key, "True or False", (string t, out bool v) => bool.TryParse(t, out v));
    public DateTime Date(string key) => Parse<DateTime>(key, "a date-time", (string t, out DateTime v) => PlayerDates.TryParse(t, out v));

    public Dictionary<string, int> IntMap(string key) => IntMapOf(Node(key), key);

    /// <summary>A map or list column arrives as JSON text or as JSON itself.</summary>
    private JsonNode? Structured(JsonNode node, string key)
    {
        // Only a JsonValue, such as the string "[1,2]", needs parsing. The string "null" parses to
        // a null node, which both callers refuse in their type checks.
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

    /// <summary>A list of 32-bit integers, each in its text form.</summary>
    public List<int> IntList(string key)
    {
        var list = new List<int>();
        int i = 0;
        foreach (var n in Array(key))
        {
            // A null element becomes empty text, which fails the parse below and is reported with
            // its index.
            var text = n == null ? "" : TextOf(n);
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
                throw new PlayerRecordException(table, $"{key}[{i}]", $"value '{text}' is not a 32-bit integer");
            list.Add(v);
            i++;
        }
        return list;
    }

    /// <summary>Reads the elements of a list of element records.</summary>
    public List<T> List<T>(string key, Func<RowRead, T> read)
    {
        var list = new List<T>();
        int i = 0;
        foreach (var item in Array(key))
        {
            if (item is not JsonObject o) throw new PlayerRecordException(table, $"{key}[{i}]", "is not an object");
            // The element's path becomes its table name: with table T and key K, an error in the
            // second element is reported under T.K[1].
            list.Add(read(new RowRead(o, $"{table}.{key}[{i}]")));
            i++;
        }
        return list;
    }
}
