using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace BurgerCounter.Service;

/// <summary>An item id and a count, as attached to posts and coupons ("FD:50" on the command line).</summary>
public sealed partial record ItemGrant(string ItemId, int Count)
{
    public static bool IsValidItemId(string? itemId) => itemId is not null && ItemIdPattern().IsMatch(itemId);

    /// <summary>Parses "ID:COUNT", for example "FD:50" or "CI_2:3".</summary>
    public static ItemGrant Parse(string text)
    {
        var colon = text.LastIndexOf(':');
        if (colon <= 0) throw new FormatException($"An item is ID:COUNT, for example FD:50 (got \"{text}\").");
        var id = text[..colon];
        if (!IsValidItemId(id)) throw new FormatException($"\"{id}\" is not an item id (letters, optionally _ and a number).");
        if (!int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count <= 0)
            throw new FormatException($"The count of {id} is not a positive whole number.");
        return new ItemGrant(id, count);
    }

    /// <summary>The reply form the game reads: {"itemCount": n, "item": {"ItemId": id}}.</summary>
    public JsonObject ToReplyItem() => new()
    {
        ["itemCount"] = Count,
        ["item"] = new JsonObject { ["ItemId"] = ItemId },
    };

    public static string ToStoredJson(IEnumerable<ItemGrant> items) =>
        new JsonArray([.. items.Select(i => (JsonNode)i.ToReplyItem())]).ToJsonString();

    [GeneratedRegex("^[A-Za-z]+(_[0-9]+)?$")]
    private static partial Regex ItemIdPattern();
}
