using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace BurgerCounter.Service.Tables;

/// <summary>
/// The design tables of a content folder. A file under tables/ holds one table named after the file (a JSON
/// array of rows), or several related tables as an object whose members are named tables. The app string
/// file (strings/StringJson.json) counts as the StringJson table unless tables/ has one.
/// </summary>
public static partial class ContentTables
{
    /// <summary>Every table of the folder by name, in name order; a bad file or a name given twice is an error naming the file.
    /// A key given twice in one row keeps its first value; <paramref name="warn"/> hears of it, naming the file, the table
    /// and the key. <paramref name="sources"/>, when given, learns each table's file.</summary>
    public static SortedDictionary<string, JsonArray> ReadAll(string dataFolder, Action<string>? warn = null, IDictionary<string, string>? sources = null)
    {
        var found = new SortedDictionary<string, JsonArray>(StringComparer.Ordinal);
        var tables = Path.Combine(dataFolder, "tables");
        if (Directory.Exists(tables))
            foreach (var path in Directory.GetFiles(tables, "*.json").Order(StringComparer.Ordinal))
            {
                var file = Path.GetFileNameWithoutExtension(path);
                if (!TableName().IsMatch(file)) continue;
                switch (Parse(path, file, warn))
                {
                    case JsonArray rows:
                        Add(found, file, rows, path);
                        sources?.TryAdd(file, path);
                        break;
                    case JsonObject bundle:
                        foreach (var (name, node) in bundle.ToList())
                        {
                            if (!TableName().IsMatch(name)) throw new InvalidDataException($"{path}: '{name}' is not a table name.");
                            bundle.Remove(name);
                            Add(found, name, node as JsonArray ?? throw new InvalidDataException($"{path}: table '{name}' is not a JSON array of rows."), path);
                            sources?.TryAdd(name, path);
                        }
                        break;
                    default:
                        throw new InvalidDataException($"{path}: expected a JSON array of rows or an object of named tables.");
                }
            }
        var strings = Path.Combine(dataFolder, "strings", "StringJson.json");
        if (!found.ContainsKey("StringJson") && File.Exists(strings))
        {
            found["StringJson"] = Parse(strings, "StringJson", warn) as JsonArray ?? throw new InvalidDataException($"{strings}: expected a JSON array of rows.");
            sources?.TryAdd("StringJson", strings);
        }
        return found;
    }

    /// <summary>One table of the folder.</summary>
    public static JsonArray Read(string dataFolder, string name)
        => ReadAll(dataFolder).TryGetValue(name, out var rows) ? rows : throw new InvalidDataException($"No table '{name}' under {Path.Combine(dataFolder, "tables")}.");

    /// <summary>Whether the text can name a table: a letter, then letters, digits or underscores, at most 64.</summary>
    public static bool IsTableName(string? name) => name is not null && TableName().IsMatch(name);

    private static void Add(SortedDictionary<string, JsonArray> found, string name, JsonArray rows, string path)
    {
        if (rows.Any(r => r is not JsonObject)) throw new InvalidDataException($"{path}: table '{name}' must hold row objects only.");
        if (!found.TryAdd(name, rows)) throw new InvalidDataException($"{path}: table '{name}' is given twice.");
    }

    private static JsonNode? Parse(string path, string file, Action<string>? warn)
    {
        try
        {
            return Client.JsonText.Parse(File.ReadAllText(path), (at, key) =>
            {
                // A file of one table names rows "[3]"; a bundle names them "SpecialStageData[0]".
                var table = at.StartsWith('[') ? file + at : at;
                warn?.Invoke($"{path}: {table}: the key '{key}' is given twice; the first value is kept");
            });
        }
        catch (JsonException e) { throw new InvalidDataException($"{path}: not valid JSON ({e.Message})"); }
    }

    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_]{0,63}$")]
    private static partial Regex TableName();
}
