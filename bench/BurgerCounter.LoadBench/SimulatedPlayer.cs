using System.Diagnostics;
using System.Text.Json.Nodes;
using BurgerCounter.Client;

namespace BurgerCounter.LoadBench;

/// <summary>
/// One new player's first session, call for call as the game makes it, then a play's saves. The login: the
/// service's time and sign-in, the account and its country, the server table list and every table's contents
/// (unless <c>withTables</c> is false: then only the stage and stat tables), the UserInfo row (a new player has none: the default row is written),
/// the 13 player tables, the status, the nickname, the board list, both mailboxes and every board's top 100.
/// Then the first saves (the new player's rows), reads of what it wrote, checked against it, a rank post (the
/// RankData row, then the star of a won play with its replay) checked through the own rank, and a second save (updates), read back and
/// checked. Between calls the player thinks for about <c>thinkMs</c> (0: none).
/// </summary>
internal static class SimulatedPlayer
{
    private static readonly string[] Tables =
        ["GoodsInfo", "CollectionType", "StageData", "StatInfo", "ItemInfo", "TicketInfo", "AttendInfo", "DailyQuests", "AchieveInfos", "RankData", "ShopInfos", "SpecialReward"];

    /// <summary>Plays the session; false when any call failed or read back something else than was written (the
    /// rest is skipped).</summary>
    public static bool Play(BackendClient client, string nickname, int seed, bool withTables, double thinkMs, LatencyRecord latencies)
    {
        var random = new Random(seed);
        BackendReply Call(Func<BackendReply> call)
        {
            if (thinkMs > 0) Thread.Sleep(TimeSpan.FromMilliseconds(thinkMs * (0.5 + random.NextDouble())));
            var started = Stopwatch.GetTimestamp();
            var reply = call();
            latencies.Add(Stopwatch.GetElapsedTime(started), reply.IsSuccess);
            return reply.IsSuccess ? reply : throw new PlayFailed($"{reply.StatusCode} {reply.ErrorCode}: {reply.Message}");
        }
        try
        {
            Call(client.Initialize);
            Call(client.GuestSignIn);
            var owner = Call(client.GetUserInfo).Body!["row"]!["inDate"]!.GetValue<string>();
            Call(() => client.UpdateCountryCode("KR"));
            // The stage and stat tables are what the star post's replay is played on; the rest is downloaded with them.
            JsonArray? stages = null, stats = null;
            foreach (var table in Call(client.GetServerTableList).Body!["rows"]!.AsArray())
            {
                var name = table!["chartName"]!["S"]!.GetValue<string>();
                if (!withTables && name is not ("StageData" or "StatData")) continue;
                var contents = Call(() => client.GetServerTableContents(long.Parse(table!["selectedChartFileId"]!["N"]!.GetValue<string>(), System.Globalization.CultureInfo.InvariantCulture)));
                if (contents.Body?["rows"] is not JsonArray) throw new PlayFailed("a table download had no rows");
                if (name == "StageData") stages = WinReplay.Rows(contents);
                if (name == "StatData") stats = WinReplay.Rows(contents);
            }
            if (stages is null || stats is null) throw new PlayFailed("the service has no StageData or StatData table to play on");
            Call(client.GetServerTime);
            if (TypedCells.FlattenRows(Call(() => client.GetMyRows("UserInfo")).Body).Count != 0) throw new PlayFailed("a new player already had a UserInfo row");
            var userInfo = UserInfo(seed);
            var userRow = InDates(Call(() => client.TransactionWrite([WriteItem.Insert("UserInfo", userInfo)])))[0];
            Call(() => client.GetMyRows("UserInfo"));
            foreach (var table in Tables) Call(() => client.GetMyRows(table));
            Call(client.GetServerStatus);
            Call(() => client.CreateNickname(nickname));
            var boards = TypedCells.FlattenRows(Call(client.GetRankTableList).Body);
            Call(() => client.GetPostList(0));
            Call(() => client.GetPostList(2));
            foreach (var board in boards) Call(() => client.GetRankList(board!["uuid"]!.GetValue<string>()));

            // The first saves: the new player's rows, in two transactions (a transaction holds at most 9 items);
            // what is read back is what was written.
            var saved = Tables.Where(t => t != "RankData").ToList();
            var rows = new List<string>();
            foreach (var part in saved.Chunk(8))
                rows.AddRange(InDates(Call(() => client.TransactionWrite([.. part.Select(t => WriteItem.Insert(t, Columns(t, seed)))]))));
            foreach (var i in new[] { 0, saved.Count - 1 }) Check(client, Call, saved[i], Columns(saved[i], seed));

            // A play's end: the rank post with the won play it rests on, then the own rank shows the star it earned.
            var rankRow = Call(() => client.InsertRow("RankData", new JsonObject { ["stageStarCount"] = 0 })).Body!["inDate"]!.GetValue<string>();
            var uuid = boards.Single(b => b!["title"]!.GetValue<string>() == "StageStarCount")!["uuid"]!.GetValue<string>();
            const int score = 1;
            var won = new JsonArray(WinReplay.For(stages, stats));
            Call(() => client.UpdateRankScore(uuid, "RankData", rankRow, new JsonObject { ["stageStarCount"] = score }, won));
            var mine = TypedCells.FlattenRows(Call(() => client.GetMyRank(uuid)).Body);
            if (mine.Count != 1 || mine[0]!["score"]?.ToJsonString() != score.ToString(System.Globalization.CultureInfo.InvariantCulture)) throw new PlayFailed("the own rank does not show the score posted");

            // The play's save: two rows change; the read shows the change.
            var goods = Columns("GoodsInfo", seed + 1);
            Call(() => client.TransactionWrite([WriteItem.Update("GoodsInfo", rows[0], owner, goods), WriteItem.Update("UserInfo", userRow, owner, UserInfo(seed + 1))]));
            Check(client, Call, "GoodsInfo", goods);
            return true;
        }
        catch (PlayFailed e)
        {
            latencies.Fail(e.Message);
            return false;
        }
    }

    private static void Check(BackendClient client, Func<Func<BackendReply>, BackendReply> call, string table, JsonObject expected)
    {
        var read = TypedCells.FlattenRows(call(() => client.GetMyRows(table)).Body);
        if (read.Count != 1 || read[0] is not JsonObject row) throw new PlayFailed($"{table} read back {read.Count} rows after a save");
        foreach (var (name, value) in expected)
            if (!JsonNode.DeepEquals(row[name], value)) throw new PlayFailed($"{table}.{name} read back {row[name]?.ToJsonString()} after {value?.ToJsonString()} was saved");
    }

    private static List<string> InDates(BackendReply write) =>
        [.. write.Body!["results"]!.AsArray().Select(r => r!["inDate"]!.GetValue<string>())];

    private static JsonObject UserInfo(int seed) => new()
    {
        ["level"] = 1 + seed % 30, ["playStage"] = 1 + seed % 7, ["maxStage"] = 1 + seed % 7, ["clearMaxStage"] = seed % 7, ["tutorial"] = seed % 2,
    };

    private static JsonObject Columns(string table, int seed) => new()
    {
        ["level"] = 1 + seed % 30,
        ["counts"] = new JsonObject { ["D1"] = seed % 7, ["D2"] = seed % 11 },
        ["note"] = table + " " + seed,
        ["dtLast"] = "2026-12-24T10:00:00.0000000Z",
    };

    private sealed class PlayFailed(string message) : Exception(message);
}
