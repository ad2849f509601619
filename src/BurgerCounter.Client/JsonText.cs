using System.Text.Json;
using System.Text.Json.Nodes;

namespace BurgerCounter.Client;

/// <summary>
/// Reads JSON text the way content is read: a key given twice in one object keeps its first value and is
/// reported, where a plain parse would throw later, naming nothing, at the first use of that object.
/// </summary>
public static class JsonText
{
    /// <summary>Parses <paramref name="text"/>; <paramref name="duplicate"/> gets the path of each object holding a key
    /// twice ("[3]", "SpecialStageData[0]") and the key.</summary>
    /// <exception cref="JsonException">The text is not JSON.</exception>
    public static JsonNode? Parse(string text, Action<string, string>? duplicate = null)
    {
        using var doc = JsonDocument.Parse(text);
        return Build(doc.RootElement, "", duplicate);
    }

    /// <summary>A copy of a node tree whose objects may hold a key twice (a row received as it was sent), keeping first values.</summary>
    public static JsonNode? KeepFirst(JsonNode? node, Action<string, string>? duplicate = null)
        => node is null ? null : Parse(node.ToJsonString(), duplicate);

    private static JsonNode? Build(JsonElement e, string path, Action<string, string>? duplicate)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var o = new JsonObject();
                foreach (var p in e.EnumerateObject())
                {
                    if (o.ContainsKey(p.Name))
                    {
                        duplicate?.Invoke(path, p.Name);
                        continue;
                    }
                    o[p.Name] = Build(p.Value, path.Length == 0 ? p.Name : path + "." + p.Name, duplicate);
                }
                return o;
            case JsonValueKind.Array:
                var a = new JsonArray();
                int i = 0;
                foreach (var item in e.EnumerateArray()) a.Add(Build(item, $"{path}[{i++}]", duplicate));
                return a;
            case JsonValueKind.Null:
                return null;
            default:
                return JsonValue.Create(e.Clone());
        }
    }
}
