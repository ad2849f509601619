/*
 * Loads the JSON tables beside the test binaries once, on first use of the class, and turns their
 * rows into the records a Play is set up from. Tests pick a stage with MapStage or TimeAttack and
 * pass it to Setup with a seed.
 */
using System.Text.Json.Nodes;

namespace BurgerCounter.Rules.Tests;

/// <summary>The shipped stage, special stage and stat rows, as the rules read them.</summary>
public static class ShippedContent
{
    /// <summary>
    /// Must stay above Stats and Stages: static initializers run in textual order, and both read
    /// this path through Rows.
    /// </summary>
    private static readonly string Tables = Path.Combine(AppContext.BaseDirectory, "data", "tables");

    public static readonly IReadOnlyList<StatRow> Stats = Rows("StatData.json")
        .Select(r => new StatRow((int)r["StatType"]!, (int)r["Default"]!, (double)r["PlusValue"]!)).ToList();

    /// <summary>Every map stage, both time attacks and every special stage.</summary>
    public static readonly IReadOnlyList<StageRules> Stages = Rows("StageData.json").Select(r => Stage(r, ""))
        .Concat(((JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(Tables, "Chapters.json")))!)["SpecialStageData"]!.AsArray()
            .OfType<JsonObject>().Select(r => Stage(r, (string)r["Chapter"]!)))
        .ToList();

    public static StageRules TimeAttack(PlayType mode) => Stages.Single(s => s.Stage == (int)mode);

    /// <summary>
    /// Single throws if the number is missing or doubled; the IsSpecial test keeps a special stage
    /// with the same number out.
    /// </summary>
    public static StageRules MapStage(int n) => Stages.Single(s => s.Stage == n && !s.IsSpecial);

    /// <summary>
    /// Without levels the play gets the new player's; either way they are copied into a dictionary
    /// of its own.
    /// </summary>
    public static PlaySetup Setup(StageRules stage, int seed, IReadOnlyDictionary<int, int>? levels = null, params int[] boosters) => new()
    {
        Stage = stage, Stats = Stats, Seed = seed, Boosters = boosters,
        Levels = new SortedDictionary<int, int>((IDictionary<int, int>?)levels?.ToDictionary(kv => kv.Key, kv => kv.Value) ?? RulesInfo.NewPlayerLevels.ToDictionary(kv => kv.Key, kv => kv.Value)),
    };

    private static StageRules Stage(JsonObject r, string chapter) => new()
    {
        Stage = (int)r["Stage"]!, Chapter = chapter, GameType = (int)r["GameType"]!, Value0 = (int)r["GameTypeValue0"]!, Value1 = (int)r["GameTypeValue1"]!,
        MaxFoodCount = (int)r["MaxFoodCount"]!, NeedFood = (int)r["NeedFood"]!,
    };

    private static IEnumerable<JsonObject> Rows(string file) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(Tables, file)))!.AsArray().OfType<JsonObject>();
}
