/*
 * Compares string-to-int maps and converts them to JSON for the player records.
 */
namespace BurgerCounter.Game.Player;

internal static class Maps
{
    public static bool Same(Dictionary<string, int> a, Dictionary<string, int> b)
    {
        // Equal counts let the one-way loop suffice; otherwise extra keys in b would go unnoticed.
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
