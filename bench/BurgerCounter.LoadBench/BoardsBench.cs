/*
 * Measures how leaderboard reads hold up as one board grows, by calling the service directly and
 * dividing by the time of a Redis PING. Run derives a PostgreSQL schema and a Redis key prefix
 * from one random id, opens the service on them, then grows the same board step by step and times
 * its first read, the top 100 and own ranks at each size. Median does the timing, and Require
 * turns a failed reply into an exception that stops the run.
 */
using System.Diagnostics;
using BurgerCounter.Client;
using BurgerCounter.Service;
using BurgerCounter.Service.Ranking;
using Npgsql;

namespace BurgerCounter.LoadBench;

/// <summary>
/// Leaderboards at scale in server mode: one board of 10^3 to 10^6 players in PostgreSQL, its copy in
/// Redis, and the top 100 and own ranks read through the service (in this process, without HTTP). Each
/// figure is a median beside a baseline of the same run: one Redis PING round trip.
/// </summary>
internal static class BoardsBench
{
    public static void Run(string postgres, string redis, string data, bool quick)
    {
        using var admin = NpgsqlDataSource.Create(postgres);
        var id = Guid.NewGuid().ToString("N")[..8];
        var schema = "boards_" + id;
        using (var cmd = admin.CreateCommand("CREATE SCHEMA " + schema)) cmd.ExecuteNonQuery();
        try
        {
            using var service = BackendService.Open(new ServiceOptions
            {
                PostgresConnectionString = new NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema }.ConnectionString,
                RedisConfiguration = redis,
                RedisKeyPrefix = "boards:" + id + ":",
                DataFolder = data,
            });
            var ping = StackExchange.Redis.ConnectionMultiplexer.Connect(redis);
            var session = service.GuestSignIn(null).Body!["sessionToken"]!.GetValue<string>();
            var uuid = TypedCells.FlattenRows(service.GetRankTableList(session).Body)
                .Single(r => r!["title"]!.GetValue<string>() == "StatScoreAll")!["uuid"]!.GetValue<string>();
            var random = new Random(11);
            var ids = new List<long>();
            Console.WriteLine();
            Console.WriteLine("leaderboard in Redis (server mode): median microseconds per call through the service, beside one Redis PING");
            Console.WriteLine($"| {"players",10} | {"top 100 us",10} | {"my rank us",10} | {"ping us",8} | {"top / ping",10} | {"mine / ping",11} | {"copy built s",12} |");
            Console.WriteLine($"|{new string('-', 12)}|{new string('-', 12)}|{new string('-', 12)}|{new string('-', 10)}|{new string('-', 12)}|{new string('-', 13)}|{new string('-', 14)}|");
            foreach (var size in quick ? new[] { 1_000, 10_000, 100_000 } : new[] { 1_000, 10_000, 100_000, 1_000_000 })
            {
                // Sizes are totals, so each step adds the difference: with 1,000 players present,
                // the 10,000 step seeds 9,000 more.
                ids.AddRange(BulkSeeder.AddRankedPlayers(service, "StatScoreAll", ids.Count, size - ids.Count, _ => random.Next(0, 50_000_000)));
                // Distinct can leave fewer than 200 players, so tokens are picked modulo their
                // count below.
                var sample = Enumerable.Range(0, 200).Select(_ => ids[random.Next(ids.Count)]).Distinct().ToList();
                var tokens = BulkSeeder.OpenSessions(service, sample);
                // Timed before the medians; otherwise the build would vanish into the warm-up
                // calls of the first one.
                var build = Stopwatch.StartNew();
                Require(service.GetMyRank(tokens[0], uuid)); // the new epoch: the copy is built from PostgreSQL
                var built = build.Elapsed.TotalSeconds;
                var top = Median(() => Require(service.GetRankList(session, uuid, 100)), quick ? 50 : 300);
                // Kept outside the lambda so that it counts on through warm-up and timed calls,
                // and the reads go round the sampled players.
                var next = 0;
                var mine = Median(() => Require(service.GetMyRank(tokens[next++ % tokens.Length], uuid)), quick ? 200 : 1000);
                var baseline = Median(() => ping.GetDatabase().Ping(), 1000);
                Console.WriteLine($"| {size,10:N0} | {top,10:N0} | {mine,10:N0} | {baseline,8:N0} | {top / baseline,10:N1} | {mine / baseline,11:N1} | {built,12:N2} |");
            }
            Console.WriteLine("(each call also checks its session and the board's change counts in PostgreSQL: constant work beside the Redis order)");
            ping.Dispose();
        }
        finally
        {
            // The service is declared inside the try block, so it is already disposed when the
            // schema is dropped.
            using var drop = admin.CreateCommand("DROP SCHEMA " + schema + " CASCADE");
            drop.ExecuteNonQuery();
        }
    }

    private static void Require(BackendReply reply)
    {
        if (!reply.IsSuccess) throw new InvalidOperationException(reply.ToJsonString());
    }

    /// <summary>
    /// Each call is timed alone, so a few slow ones hardly move the result, which is in
    /// microseconds. Up to 20 untimed calls come first. There must be at least one call; for an
    /// even number the upper of the two middle values is returned, so 300 calls give sorted index
    /// 150.
    /// </summary>
    private static double Median(Action op, int calls)
    {
        for (var i = 0; i < Math.Min(20, calls); i++) op();
        var times = new double[calls];
        for (var i = 0; i < calls; i++)
        {
            var t = Stopwatch.GetTimestamp();
            op();
            times[i] = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
        }
        Array.Sort(times);
        return times[calls / 2];
    }
}
