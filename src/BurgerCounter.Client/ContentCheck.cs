using System.Globalization;
using System.Text.Json.Nodes;

namespace BurgerCounter.Client;

/// <summary>
/// The checks a design table passes before it is used, wherever it is read (the service's content folder and
/// publishes, the game's download): its rows are present, its values in range and the ids it refers to exist.
/// A row that repeats an earlier row's key is dropped (the first row stays) and named; anything else wrong
/// makes the table unusable, so its reader keeps a good copy instead.
/// </summary>
public static class ContentCheck
{
    private sealed record Range(string Column, double Min, double Max, Func<JsonObject, bool>? When = null);

    private sealed record Reference(string Column, string Table, string Target);

    private sealed record Rule(string? Key, Range[] Ranges, Reference[] References, bool MayBeEmpty = false);

    private static bool Played(JsonObject row) => Number(row, "GameType") is >= 1 and <= 4;

    private static readonly Range[] PlayRanges =
    [
        new("GameType", -200, 4),
        new("GameTypeValue0", 1, 1_000_000),
        new("GameTypeValue1", 1, 1_000_000, Played),
        new("MaxFoodCount", 1, 7),
        new("NeedFood", 1, 7),
    ];

    private static readonly Reference[] StarRewards =
    [
        new("Star1", "StageReward", "RewardID"), new("Star2", "StageReward", "RewardID"), new("Star3", "StageReward", "RewardID"),
    ];

    private static readonly Dictionary<string, Rule> Rules = new(StringComparer.Ordinal)
    {
        ["StringJson"] = new("StringID", [], []),
        ["TipString"] = new("TipID", [], [new("StringID", "StringJson", "StringID")]),
        ["StageData"] = new("Stage", PlayRanges, StarRewards),
        ["SpecialStageData"] = new(null, PlayRanges, StarRewards),
        ["StageReward"] = new("RewardID", [new("Count", 1, int.MaxValue)], []),
        ["StatData"] = new("StatType", [new("StatType", 1, 10), new("Default", 0, 1_000_000), new("MaxLevel", 1, 1000)], []),
        // A shop row without goods lines is handled where it is bought (nothing is credited, it is logged).
        ["ShopData"] = new("UID", [new("BuyCount", 0, 1_000_000)], []),
        ["ShopGoodsInfo"] = new(null, [new("Count", 1, int.MaxValue)], []),
        ["AchieveData"] = new("AchieveID", [new("Value", 1, int.MaxValue)], [new("RewardGroupID", "AchieveReward", "RewardGroupID")]),
        ["AchieveReward"] = new(null, [new("Count", 1, int.MaxValue)], []),
        ["DailyQuest"] = new("DailyQuestID", [new("Value", 1, int.MaxValue), new("Count", 1, int.MaxValue)], []),
        ["Attendance"] = new("Day", [new("Day", 1, 7), new("Count", 1, int.MaxValue)], []),
        ["GameConstValue"] = new(null, [new("TKMin", 1, 100_000), new("TKMax", 1, 100_000), new("ReplayDia", 0, 100_000)], []),
        ["RankReward"] = new(null, [new("Count", 0, int.MaxValue)], []),
        ["SpecialChapterReward"] = new(null, [], [], MayBeEmpty: true),
    };

    /// <summary>What the check found: the rows to use (repeated keys dropped), the rows it dropped, and why the
    /// table cannot be used (null when it can).</summary>
    public sealed record Result(JsonArray Rows, IReadOnlyList<string> Dropped, string? Fault);

    /// <summary>Checks a table's rows. <paramref name="other"/> finds another table's rows for the references; a
    /// reference to a table it does not know is not checked.</summary>
    public static Result Check(string table, JsonArray rows, Func<string, JsonArray?> other)
    {
        var dropped = new List<string>();
        if (!Rules.TryGetValue(table, out var rule)) return new Result(rows, dropped, null);
        if (rows.Count == 0 && !rule.MayBeEmpty) return new Result(rows, dropped, $"table '{table}' has no rows");
        var kept = new JsonArray();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i] is not JsonObject row) return new Result(rows, dropped, $"table '{table}' row {i} is not an object");
            if (rule.Key != null)
            {
                var key = Text(row, rule.Key);
                if (key == null) return new Result(rows, dropped, $"table '{table}' row {i} has no '{rule.Key}'");
                if (!keys.Add(key))
                {
                    dropped.Add($"table '{table}': {rule.Key} {key} is given again in row {i}; the first row is kept");
                    continue;
                }
            }
            foreach (var r in rule.Ranges)
            {
                if (r.When != null && !r.When(row)) continue;
                if (!row.ContainsKey(r.Column)) continue;
                var n = Number(row, r.Column);
                if (n is null || n < r.Min || n > r.Max)
                    return new Result(rows, dropped, $"table '{table}' {Name(rule, row, i)}: {r.Column} is {Text(row, r.Column) ?? "missing"}, outside {r.Min.ToString(CultureInfo.InvariantCulture)} to {r.Max.ToString(CultureInfo.InvariantCulture)}");
            }
            kept.Add(row.DeepClone());
        }
        foreach (var reference in rule.References)
        {
            if (other(reference.Table) is not { } target) continue;
            var ids = target.OfType<JsonObject>().Select(t => Text(t, reference.Target)).ToHashSet(StringComparer.Ordinal);
            foreach (var row in kept.OfType<JsonObject>())
            {
                var id = Text(row, reference.Column);
                // Zero and negative ids mean "none" in these tables (the time-attack rows pay no star reward).
                if (id == null || (Number(row, reference.Column) is { } v && v <= 0)) continue;
                if (!ids.Contains(id))
                    return new Result(rows, dropped, $"table '{table}' {Name(rule, row, kept.IndexOf(row))}: {reference.Column} {id} names no {reference.Table} row ({reference.Target})");
            }
        }
        return new Result(kept, dropped, null);
    }

    private static string Name(Rule rule, JsonObject row, int index)
        => rule.Key != null && Text(row, rule.Key) is { } key ? $"{rule.Key} {key}" : $"row {index}";

    private static string? Text(JsonObject row, string column)
    {
        if (!row.TryGetPropertyValue(column, out var n) || n is null) return null;
        return n is JsonValue v && v.TryGetValue(out string? s) ? s : n.ToJsonString();
    }

    private static double? Number(JsonObject row, string column)
        => Text(row, column) is { } t && double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : null;
}
