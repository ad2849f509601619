/*
 * Boils the player tables' rows down to three totals that Program.Summary prints as the last
 * confirmed progress. FromRows reads figures through Number, so an absent table or column counts
 * as zero.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace BurgerCounter.FaultRun;

/// <summary>The figures the run's summary shows: gold, stars and burgers sold.</summary>
public sealed record Progress(long Gold, long Stars, long BurgersSold)
{
    /// <summary>The figures from the flattened rows of the player tables.</summary>
    public static Progress FromRows(JsonObject? goods, JsonObject? stages, JsonObject? collection)
    {
        long gold = Number(goods?["Gold"]);
        long stars = 0;
        if (stages?["starCounts"] is JsonObject counts)
            foreach (var (_, v) in counts) stars += Number(v);
        long sold = 0;
        // Entries are matched by type 9, not position; if several match, the last one wins.
        if (collection?["collectionTypes"] is JsonArray list)
            foreach (var c in list.OfType<JsonObject>())
                if (Number(c["CollectionType1"]) == 9) sold = Number(c["Value"]);
        return new Progress(gold, stars, sold);
    }

    /// <summary>
    /// Parses the node's JSON text: 12.9 is cut to 12, while a quoted "12" keeps its quotes, fails
    /// to parse and gives 0.
    /// </summary>
    private static long Number(JsonNode? node) =>
        node is JsonValue v && double.TryParse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? (long)d : 0;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"gold {Gold}, stars {Stars}, burgers {BurgersSold}");
}
