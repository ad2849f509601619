using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace BurgerCounter.Balance;

/// <summary>Reads and writes a table file of one row object a line, keeping its keys' order and its number forms.</summary>
public static class StageTable
{
    public static JsonArray Read(string file) => (JsonArray)JsonNode.Parse(File.ReadAllText(file))!;

    public static string Format(JsonArray rows, string indent = "  ")
    {
        var sb = new StringBuilder("[\n");
        for (int i = 0; i < rows.Count; i++)
        {
            sb.Append(indent).Append(Row((JsonObject)rows[i]!));
            sb.Append(i + 1 < rows.Count ? ",\n" : "\n");
        }
        return sb.Append(indent[..^2]).Append(']').ToString();
    }

    /// <summary>A file of named tables: each table's rows one a line under its name.</summary>
    public static void WriteBundle(string file, JsonObject tables)
        => File.WriteAllText(file, "{\n" + string.Join(",\n", tables.Select(kv => $"  \"{kv.Key}\": {Format((JsonArray)kv.Value!, "    ")}")) + "\n}\n");

    public static string Row(JsonObject row)
        => "{" + string.Join(", ", row.Select(kv => $"\"{kv.Key}\": {Value(kv.Key, kv.Value)}")) + "}";

    private static string Value(string key, JsonNode? v)
    {
        if (key == "PosX") return ((double)v!).ToString("0.0", CultureInfo.InvariantCulture);
        return v!.ToJsonString();
    }

    public static void Write(string file, JsonArray rows) => File.WriteAllText(file, Format(rows) + "\n");
}
