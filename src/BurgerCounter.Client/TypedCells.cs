using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace BurgerCounter.Client;

/// <summary>
/// The typed cell form of stored values and its plain JSON counterpart. A typed cell is an object with
/// one member naming the kind: {"S":"text"}, {"N":"12"} (numbers as text), {"BOOL":true}, {"NULL":true},
/// {"L":[cells]}, {"M":{name: cell}}. A row is an object of column name to cell.
/// </summary>
public static class TypedCells
{
    /// <summary>Converts a plain JSON value to its typed cell.</summary>
    public static JsonObject ToCell(JsonNode? value)
    {
        switch (value)
        {
            case null:
                return new JsonObject { ["NULL"] = true };
            case JsonObject o:
                var m = new JsonObject();
                foreach (var (k, v) in o) m[k] = ToCell(v);
                return new JsonObject { ["M"] = m };
            case JsonArray a:
                var l = new JsonArray();
                foreach (var v in a) l.Add(ToCell(v));
                return new JsonObject { ["L"] = l };
            default:
                var jv = value.AsValue();
                return jv.GetValueKind() switch
                {
                    JsonValueKind.String => new JsonObject { ["S"] = ReadString(jv) },
                    JsonValueKind.Number => new JsonObject { ["N"] = jv.ToJsonString() },
                    JsonValueKind.True => new JsonObject { ["BOOL"] = true },
                    JsonValueKind.False => new JsonObject { ["BOOL"] = false },
                    _ => new JsonObject { ["NULL"] = true },
                };
        }
    }

    /// <summary>Writes a plain JSON value as its typed cell: the text <see cref="ToCell"/>'s cell would serialize to,
    /// without building it.</summary>
    public static void WriteCell(Utf8JsonWriter w, JsonNode? value)
    {
        w.WriteStartObject();
        switch (value)
        {
            case null:
                w.WriteBoolean("NULL", true);
                break;
            case JsonObject o:
                w.WriteStartObject("M");
                foreach (var (k, v) in o)
                {
                    w.WritePropertyName(k);
                    WriteCell(w, v);
                }
                w.WriteEndObject();
                break;
            case JsonArray a:
                w.WriteStartArray("L");
                foreach (var v in a) WriteCell(w, v);
                w.WriteEndArray();
                break;
            default:
                var jv = value.AsValue();
                switch (jv.GetValueKind())
                {
                    case JsonValueKind.String: w.WriteString("S", ReadString(jv)); break;
                    case JsonValueKind.Number: WriteNumberCell(w, jv); break;
                    case JsonValueKind.True: w.WriteBoolean("BOOL", true); break;
                    case JsonValueKind.False: w.WriteBoolean("BOOL", false); break;
                    default: w.WriteBoolean("NULL", true); break;
                }
                break;
        }
        w.WriteEndObject();
    }

    /// <summary>A number's "N" member as <see cref="ToCell"/> spells it (the number's JSON text), without the writer
    /// a <c>ToJsonString</c> of each number would make: parsed numbers by their own text, whole numbers formatted.</summary>
    private static void WriteNumberCell(Utf8JsonWriter w, JsonValue v)
    {
        Span<byte> digits = stackalloc byte[24];
        int length;
        if (v.TryGetValue(out JsonElement parsed)) w.WriteString("N"u8, System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(parsed));
        else if (v.TryGetValue(out int i) && i.TryFormat(digits, out length, default, CultureInfo.InvariantCulture)) w.WriteString("N"u8, digits[..length]);
        else if (v.TryGetValue(out long l) && l.TryFormat(digits, out length, default, CultureInfo.InvariantCulture)) w.WriteString("N"u8, digits[..length]);
        else w.WriteString("N", v.ToJsonString());
    }

    /// <summary>Converts a plain column set (name to value) to a typed row.</summary>
    public static JsonObject ToTypedRow(JsonObject columns)
    {
        var row = new JsonObject();
        foreach (var (k, v) in columns) row[k] = ToCell(v);
        return row;
    }

    /// <summary>Converts one typed cell to plain JSON. Anything that is not a typed cell is copied as it is.</summary>
    public static JsonNode? Flatten(JsonNode? cell)
    {
        if (cell is not JsonObject o || o.Count != 1) return cell?.DeepClone();
        var (kind, v) = o.First();
        switch (kind)
        {
            case "S":
                return v?.DeepClone();
            case "N":
                var text = v is JsonValue nv && nv.TryGetValue(out string? s) ? s : v?.ToJsonString();
                if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) return JsonValue.Create(l);
                if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return JsonValue.Create(d);
                return text is null ? null : JsonValue.Create(text);
            case "BOOL":
                return v?.DeepClone();
            case "NULL":
                return null;
            case "L":
                var a = new JsonArray();
                if (v is JsonArray items) foreach (var item in items) a.Add(Flatten(item));
                return a;
            case "M":
                var m = new JsonObject();
                if (v is JsonObject members) foreach (var (mk, mv) in members) m[mk] = Flatten(mv);
                return m;
            default:
                return o.DeepClone();
        }
    }

    /// <summary>Converts a typed row (name to cell) to a plain row (name to value).</summary>
    public static JsonObject FlattenRow(JsonObject typedRow)
    {
        var row = new JsonObject();
        foreach (var (k, v) in typedRow) row[k] = Flatten(v);
        return row;
    }

    /// <summary>The body's "rows" as plain rows; empty when there are none.</summary>
    public static JsonArray FlattenRows(JsonNode? body)
    {
        var result = new JsonArray();
        if (body?["rows"] is JsonArray rows)
            foreach (var r in rows)
                if (r is JsonObject o) result.Add(FlattenRow(o));
        return result;
    }

    internal static string ReadString(JsonValue v) =>
        v.TryGetValue(out string? s) ? s : JsonSerializer.Deserialize<string>(v.ToJsonString()) ?? "";
}
