using System.Globalization;
using System.Text.Json.Nodes;
using BurgerCounter.Service.Protocol;
using BurgerCounter.Service.Storage;
using BurgerCounter.Service.Tables;

namespace BurgerCounter.Service.Mail;

/// <summary>
/// The game's item list, the published server table "ItemList": the item ids the game can credit and the
/// most one grant may give of each. Operators' posts and coupons are checked against it, so that a typing
/// error ("fd", "ZZ") or a count beyond what the game can hold is refused instead of reaching players.
/// </summary>
internal static class ItemCatalog
{
    public const string TableName = "ItemList";

    /// <summary>Refuses items that are not in the list, counts beyond its limits and an item given twice. A
    /// database seeded before the list existed falls back to the content folder's copy.</summary>
    public static void Check(DbSession s, string? contentFolder, IReadOnlyList<ItemGrant> items)
    {
        var rows = ServerTableService.CurrentRows(s, TableName) ?? FromContent(contentFolder)
                   ?? throw ServiceFault.BadParameter($"The game's item list ({TableName}) is not published; run admin publish-tables first.");
        var limits = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var row in rows.OfType<JsonObject>())
            if (row["ItemId"] is JsonValue id && id.TryGetValue<string>(out var itemId))
                limits[itemId] = row["MaxCount"] is JsonValue m && long.TryParse(m.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var max) ? max : int.MaxValue;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in items)
        {
            if (!limits.TryGetValue(item.ItemId, out var max))
                throw ServiceFault.BadParameter($"\"{item.ItemId}\" is not in the game's item list ({string.Join(", ", limits.Keys)}).");
            if (item.Count < 1 || item.Count > max)
                throw ServiceFault.BadParameter($"The count of {item.ItemId} is 1 to {max.ToString("#,##0", CultureInfo.InvariantCulture)}, not {item.Count.ToString(CultureInfo.InvariantCulture)}.");
            if (!seen.Add(item.ItemId)) throw ServiceFault.BadParameter($"{item.ItemId} is given twice; give it once with the whole count.");
        }
    }

    private static JsonArray? FromContent(string? contentFolder)
    {
        if (contentFolder is null || !File.Exists(Path.Combine(contentFolder, "tables", TableName + ".json"))) return null;
        try { return ContentTables.Read(contentFolder, TableName); }
        catch (InvalidDataException e) { throw ServiceFault.BadParameter(e.Message); }
    }
}
