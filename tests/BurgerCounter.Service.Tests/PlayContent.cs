/*
 * Publishes three stage rows and ten stat rows to a fixture's service, and lets the rules' bot
 * play those same stages. Publish and Setup draw on the same static rows, so a replay is made
 * under the rules the service was given; change a row and both sides follow. A test publishes
 * first, then makes a replay with Played and wraps it with Sent.
 */
using System.Text.Json.Nodes;
using BurgerCounter.Rules;
using static BurgerCounter.Service.Tests.ServiceFixture;

namespace BurgerCounter.Service.Tests;

/// <summary>A small stage and stat content published to a fixture's service, and plays of it by the rules' bot.</summary>
public static class PlayContent
{
    public static readonly StatRow[] Stats =
    [
        new(1, 3, 1.0), new(2, 4, 2.0), new(3, 6, 3.0), new(4, 8, 4.0), new(5, 10, 5.0), new(6, 12, 6.0), new(7, 15, 7.0),
        new(8, 10, 3.0), new(9, 10, 2.0), new(10, 0, 1.0),
    ];

    /// <summary>Time attacks of 20 seconds, so that a play is quick to make.</summary>
    public static readonly StageRules StatMode = new() { Stage = -100, GameType = -100, Value0 = 20, MaxFoodCount = 4, NeedFood = 4 };
    public static readonly StageRules NoStatMode = new() { Stage = -200, GameType = -200, Value0 = 20, MaxFoodCount = 4, NeedFood = 4 };
    public static readonly StageRules StageOne = new() { Stage = 1, GameType = 2, Value0 = 30, Value1 = 60, MaxFoodCount = 3, NeedFood = 2 };

    public static void Publish(ServiceFixture f)
    {
        static JsonObject Row(StageRules s) => new()
        {
            ["Stage"] = s.Stage, ["GameType"] = s.GameType, ["GameTypeValue0"] = s.Value0, ["GameTypeValue1"] = s.Value1,
            ["MaxFoodCount"] = s.MaxFoodCount, ["NeedFood"] = s.NeedFood, ["PosX"] = 0,
        };
        f.WriteTable("StageData", new JsonArray(Row(StageOne), Row(StatMode), Row(NoStatMode)).ToJsonString());
        // Text ids are derived from the stat's type: type 3 gets Title 1003 and Desc 1103.
        f.WriteTable("StatData", new JsonArray([.. Stats.Select(s => (JsonNode)new JsonObject
        {
            ["StatType"] = s.Type, ["Title"] = 1000 + s.Type, ["Desc"] = 1100 + s.Type, ["Default"] = s.Default, ["PlusValue"] = s.PlusValue,
            ["MaxLevel"] = 50, ["DefaultGD"] = 100, ["PlusGD"] = 100,
        })]).ToJsonString());
        // Publishing reads the data folder, so both tables must be written before this call. Ok
        // fails the test at once if it is refused.
        Ok(f.Service.Operator.PublishTables(OperatorKey, f.DataFolder));
    }

    /// <summary>
    /// Without levels it takes those of a new player, and in either case copies them into a new
    /// sorted dictionary, so a play cannot change the caller's.
    /// </summary>
    public static PlaySetup Setup(StageRules stage, int seed, Dictionary<int, int>? levels = null) => new()
    {
        Stage = stage, Stats = Stats, Seed = seed,
        Levels = new SortedDictionary<int, int>(levels ?? RulesInfo.NewPlayerLevels.ToDictionary(kv => kv.Key, kv => kv.Value)),
    };

    public static Replay Played(StageRules stage, int seed, int pace = 12, Dictionary<int, int>? levels = null) => new RulesBot(pace).PlayToEnd(Setup(stage, seed, levels));

    /// <summary>A replay as the game sends it: base64 of its compressed file.</summary>
    public static JsonNode Sent(Replay r) => Convert.ToBase64String(ReplayFile.Compress(r));
}
