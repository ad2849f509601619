using System.Globalization;
using System.Text.Json.Nodes;

namespace BurgerCounter.FaultRun;

/// <summary>What a player has earned, as far as it can only grow in the fault run's loop: gold, stars and burgers sold.</summary>
public sealed record Progress(long Gold, long Stars, long BurgersSold)
{
    public static readonly Progress None = new(0, 0, 0);

    public const string Prefix = "confirmed ";

    /// <summary>Whether nothing of <paramref name="confirmed"/> is missing here.</summary>
    public bool Covers(Progress confirmed) => Gold >= confirmed.Gold && Stars >= confirmed.Stars && BurgersSold >= confirmed.BurgersSold;

    public string ToLine() => string.Create(CultureInfo.InvariantCulture, $"{Prefix}{Gold} {Stars} {BurgersSold}");

    public static Progress? FromLine(string line)
    {
        if (!line.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        var parts = line[Prefix.Length..].Split(' ');
        return parts.Length == 3 && parts.All(p => long.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            ? new Progress(long.Parse(parts[0], CultureInfo.InvariantCulture), long.Parse(parts[1], CultureInfo.InvariantCulture), long.Parse(parts[2], CultureInfo.InvariantCulture))
            : null;
    }

    /// <summary>The same figures from the flattened rows of the player tables.</summary>
    public static Progress FromRows(JsonObject? goods, JsonObject? stages, JsonObject? collection)
    {
        long gold = Number(goods?["Gold"]);
        long stars = 0;
        if (stages?["starCounts"] is JsonObject counts)
            foreach (var (_, v) in counts) stars += Number(v);
        long sold = 0;
        if (collection?["collectionTypes"] is JsonArray list)
            foreach (var c in list.OfType<JsonObject>())
                if (Number(c["CollectionType1"]) == 9) sold = Number(c["Value"]);
        return new Progress(gold, stars, sold);
    }

    private static long Number(JsonNode? node) =>
        node is JsonValue v && double.TryParse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? (long)d : 0;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"gold {Gold}, stars {Stars}, burgers {BurgersSold}");
}
