using BurgerCounter.Service.Security;
using BurgerCounter.Service.Storage;

namespace BurgerCounter.Service.Ranking;

/// <summary>
/// Fills a board with many players at once, for benchmarks and load tests: one transaction, in the storage's
/// fastest way (<see cref="RankReach.AddRanked"/>), after which every cached order reloads.
/// </summary>
internal static class BulkSeeder
{
    /// <summary>Adds <paramref name="count"/> accounts named "bulkN" with entries on the board; returns their account ids.</summary>
    public static long[] AddRankedPlayers(BackendService service, string boardTitle, int firstIndex, int count, Func<int, long> score)
    {
        var ctx = service.Context;
        var now = ctx.Now;
        var ids = ctx.Db.Write(s =>
        {
            var board = LeaderboardService.FindBoardByTitle(s, boardTitle) ?? throw new ArgumentException("No such board.", nameof(boardTitle));
            var period = board.Monthly ? TimeText.Month(now) : RankBoardDefinitions.AllTimePeriod;
            return s.Db.Reach.AddRanked(s, board.Id, period, firstIndex, s.Db.Reach.Reserve(s, count), score, now);
        });
        service.Leaderboards.InvalidateAll();
        return ids;
    }

    /// <summary>Opens sessions for existing accounts and returns their tokens.</summary>
    public static string[] OpenSessions(BackendService service, IReadOnlyList<long> accountIds)
    {
        var ctx = service.Context;
        var nowMs = TimeText.ToMs(ctx.Now);
        var expires = TimeText.ToMs(ctx.Now + ctx.Options.SessionLifetime);
        return ctx.Db.Write(s => accountIds.Select(id =>
        {
            var token = Secrets.NewCredential();
            s.Exec("INSERT INTO sessions(token_hash, account_id, created_ms, expires_ms) VALUES($1, $2, $3, $4)", Secrets.Hash(token), id, nowMs, expires);
            return token;
        }).ToArray());
    }
}
