using System.Globalization;
using System.Text.Json.Nodes;
using BurgerCounter.Client;
using BurgerCounter.Rules;

namespace BurgerCounter.LoadBench;

/// <summary>
/// The won play a simulated player's star-board post rests on: stage 1 of the service's own content played by the
/// rules' bot at the levels a player who saved no stats holds (none), once per run and content. A service that
/// takes rank scores only with their replays checks it as it checks the game's.
/// </summary>
internal static class WinReplay
{
    private static readonly object Gate = new();
    private static (string Key, string Replay)? made;

    /// <summary>The replay (base64 of its compressed file) for the content whose StageData and StatData rows are given.</summary>
    public static string For(JsonArray stageRows, JsonArray statRows)
    {
        var key = stageRows.ToJsonString() + statRows.ToJsonString();
        lock (Gate)
        {
            if (made is { } m && m.Key == key) return m.Replay;
            var row = stageRows.OfType<JsonObject>().First(r => Int(r, "Stage") == 1);
            var setup = new PlaySetup
            {
                Stage = new StageRules
                {
                    Stage = 1, GameType = Int(row, "GameType"), Value0 = Int(row, "GameTypeValue0"), Value1 = Int(row, "GameTypeValue1"),
                    MaxFoodCount = Int(row, "MaxFoodCount"), NeedFood = Int(row, "NeedFood"),
                },
                Stats = [.. statRows.OfType<JsonObject>().Select(r => new StatRow(Int(r, "StatType"), Int(r, "Default"), Num(r, "PlusValue")))],
                Seed = 1,
            };
            var replay = new RulesBot(12).PlayToEnd(setup);
            if (replay.Result?.Won != true) throw new InvalidOperationException("the rules' bot did not win stage 1 for the load players' star post");
            var text = Convert.ToBase64String(ReplayFile.Compress(replay));
            made = (key, text);
            return text;
        }
    }

    /// <summary>A content table's rows in plain form, from a download's reply.</summary>
    public static JsonArray Rows(BackendReply contents) => TypedCells.FlattenRows(contents.Body);

    private static int Int(JsonObject r, string name) => r[name] is JsonValue v ? (int)Num(v) : 0;

    private static double Num(JsonObject r, string name) => r[name] is JsonValue v ? Num(v) : 0;

    // A flattened number may be held as any numeric type (a long, a decimal, a JSON element): its text says it.
    private static double Num(JsonValue v) =>
        double.TryParse(v.GetValueKind() == System.Text.Json.JsonValueKind.String ? v.GetValue<string>() : v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0;
}
