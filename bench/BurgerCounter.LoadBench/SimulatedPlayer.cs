using System.Diagnostics;
using System.Text.Json.Nodes;
using BurgerCounter.Client;

namespace BurgerCounter.LoadBench;

/// <summary>
/// One new player's first session: guest sign-in, nickname, the load of the 12 player tables (with
/// <c>lightLoad</c> false also the server table list and every table's contents, as the game's login
/// downloads them), two general saves (8 and 2 rows), a rank post (the RankData row, then its score) and a
/// my-rank read (the board list, then the own entry). Every call's time goes to the latency record.
/// </summary>
internal static class SimulatedPlayer
{
    /// <summary>Calls besides the server tables' contents (one call per table).</summary>
    public const int FixedCalls = 20;

    private static readonly string[] Tables =
        ["UserInfo", "GoodsInfo", "CollectionType", "StageData", "StatInfo", "ItemInfo", "TicketInfo", "AttendInfo", "DailyQuests", "AchieveInfos", "RankData", "ShopInfos"];

    /// <summary>Plays the session; false when any call failed (the rest are skipped).</summary>
    public static bool Play(BackendClient client, string nickname, int seed, bool lightLoad, LatencyRecord latencies)
    {
        BackendReply Call(Func<BackendReply> call)
        {
            var started = Stopwatch.GetTimestamp();
            var reply = call();
            latencies.Add(Stopwatch.GetElapsedTime(started), reply.IsSuccess);
            return reply.IsSuccess ? reply : throw new CallFailed(reply);
        }
        try
        {
            Call(client.GuestSignIn);
            Call(() => client.CreateNickname(nickname));
            if (!lightLoad)
            {
                // The design tables, downloaded at every login.
                foreach (var table in Call(client.GetServerTableList).Body!["rows"]!.AsArray())
                    Call(() => client.GetServerTableContents(long.Parse(table!["selectedChartFileId"]!["N"]!.GetValue<string>(), System.Globalization.CultureInfo.InvariantCulture)));
            }
            foreach (var table in Tables) Call(() => client.GetMyRows(table));
            var first = Tables.Where(t => t is not ("UserInfo" or "RankData")).Take(8).Select(t => WriteItem.Insert(t, Columns(t, seed))).ToList();
            Call(() => client.TransactionWrite(first));
            var second = Tables.Where(t => t is not ("UserInfo" or "RankData")).Skip(8).Select(t => WriteItem.Insert(t, Columns(t, seed + 1))).ToList();
            Call(() => client.TransactionWrite(second));
            var rankRow = Call(() => client.InsertRow("RankData", new JsonObject { ["stageStarCount"] = 0 })).Body!["inDate"]!.GetValue<string>();
            var boards = TypedCells.FlattenRows(Call(client.GetRankTableList).Body);
            var uuid = boards.Single(b => b!["title"]!.GetValue<string>() == "StageStarCount")!["uuid"]!.GetValue<string>();
            Call(() => client.UpdateRankScore(uuid, "RankData", rankRow, new JsonObject { ["stageStarCount"] = seed % 240 }));
            Call(() => client.GetMyRank(uuid));
            return true;
        }
        catch (CallFailed e)
        {
            latencies.Fail($"{e.Reply.StatusCode} {e.Reply.ErrorCode}: {e.Reply.Message}");
            return false;
        }
    }

    private static JsonObject Columns(string table, int seed) => new()
    {
        ["level"] = 1 + seed % 30,
        ["counts"] = new JsonObject { ["D1"] = seed % 7, ["D2"] = seed % 11 },
        ["note"] = table + " " + seed,
        ["dtLast"] = "2026-12-24T10:00:00.0000000Z",
    };

    private sealed class CallFailed(BackendReply reply) : Exception(reply.Message)
    {
        public BackendReply Reply { get; } = reply;
    }
}
