/*
 * Turns JSON rows into record objects through reflection. JsonManager calls Create for each row
 * object; Create walks the cached field list from FieldsOf, looks each field name up in the row
 * and passes the node to TryConvert. The field names are therefore the JSON keys, and renaming a
 * field cuts it off from its column.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace BurgerCounter.Game.Data;

/// <summary>
/// Fills a design record's public fields from a JSON row by key. Numbers may arrive as JSON text; a key
/// that is missing leaves the field's default; a value that does not convert is logged and skipped.
/// </summary>
public static class RowMapper
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fields = new();

    /// <summary>
    /// Inherited fields come first: the sort is stable and ranks the type's own fields last, so a
    /// StageData row fills Stage from StageRow before PosX.
    /// </summary>
    public static FieldInfo[] FieldsOf(Type t) => fields.GetOrAdd(t, static type =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public)
            .OrderBy(f => f.DeclaringType == type ? 1 : 0)
            .ToArray());

    public static object Create(Type type, JsonObject row, string table)
    {
        var record = Activator.CreateInstance(type) ?? throw new InvalidOperationException($"Cannot create {type.Name}");
        foreach (var f in FieldsOf(type))
        {
            if (!row.TryGetPropertyValue(f.Name, out var node) || node == null) continue;
            if (TryConvert(node, f.FieldType, out var value)) f.SetValue(record, value);
            else Log.Warning($"Table {table}: the value {node.ToJsonString()} of '{f.Name}' is not a {f.FieldType.Name}; the default is kept");
        }
        return record;
    }

    public static bool TryConvert(JsonNode node, Type type, out object? value)
    {
        value = null;
        // A JSON string is unwrapped and other nodes keep their JSON text, so 5 and "5" both reach
        // the parsers below as 5.
        var text = node is JsonValue jv && jv.TryGetValue<string>(out var s) ? s : node.ToJsonString();
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(string)) { value = text; return true; }
        if (type == typeof(int))
        {
            if (int.TryParse(text, NumberStyles.Integer, inv, out var i)) { value = i; return true; }
            // Whole numbers written as decimals are accepted: 3.0 becomes 3, while 2.5 or a value
            // beyond the int range is refused.
            if (double.TryParse(text, NumberStyles.Float, inv, out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) { value = (int)d; return true; }
            return false;
        }
        if (type == typeof(long))
        {
            if (long.TryParse(text, NumberStyles.Integer, inv, out var l)) { value = l; return true; }
            return false;
        }
        if (type == typeof(double))
        {
            if (double.TryParse(text, NumberStyles.Float, inv, out var d)) { value = d; return true; }
            return false;
        }
        if (type == typeof(float))
        {
            if (float.TryParse(text, NumberStyles.Float, inv, out var f)) { value = f; return true; }
            return false;
        }
        if (type == typeof(bool))
        {
            if (bool.TryParse(text, out var b)) { value = b; return true; }
            return false;
        }
        // Field types without a branch above go to the JSON deserialiser.
        try
        {
            value = node.Deserialize(type);
            return true;
        }
        catch (JsonException) { return false; }
    }
}
