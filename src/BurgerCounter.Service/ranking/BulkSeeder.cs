using BurgerCounter.Service.Security;
using BurgerCounter.Service.Storage;

namespace BurgerCounter.Service.Ranking;

/// <summary>
/// Fills a board with many players at once, for benchmarks and load tests: one transaction and
/// prepared statements, then a version bump so every cached order reloads.
/// </summary>
internal static class BulkSeeder
{
    /// <summary>Adds <paramref name="count"/> accounts named "bulkN" with entries on the board; returns their account ids.</summary>
    public static long[] AddRankedPlayers(BackendService service, string boardTitle, int firstIndex, int count, Func<int, long> score)
    {
        var ctx = service.Context;
        var now = ctx.Now;
        var nowMs = TimeText.ToMs(now);
        var ids = ctx.Db.Write(s =>
        {
            var board = LeaderboardService.FindBoardByTitle(s, boardTitle) ?? throw new ArgumentException("No such board.", nameof(boardTitle));
            var period = board.Monthly ? TimeText.Month(now) : RankBoardDefinitions.AllTimePeriod;
            var seqs = RankReach.Reserve(s, count);
            if (s.Db.Kind == StorageKind.Postgres) return CopyIntoPostgres(s, board.Id, period, firstIndex, seqs, score, now);
            LeaderboardService.BumpVersion(s, board.Id, period, count);
            var seq = seqs[0] - 1;
            using var account = s.Prepare("INSERT INTO accounts(in_date, gamer_id, nickname, subscription_type, created_ms) VALUES($1, $2, $3, 'customSignUp', $4) RETURNING id", 4);
            using var entry = s.Prepare("INSERT INTO rank_entries(board_id, period, account_id, score, reached_seq) VALUES($1, $2, $3, $4, $5)", 5);
            var result = new long[count];
            for (var i = 0; i < count; i++)
            {
                var n = firstIndex + i;
                account.Parameters[0].Value = TimeText.Iso(now) + "-b" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
                account.Parameters[1].Value = "bulk-gamer-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
                account.Parameters[2].Value = "bulk" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
                account.Parameters[3].Value = nowMs;
                result[i] = (long)account.ExecuteScalar()!;
                entry.Parameters[0].Value = board.Id;
                entry.Parameters[1].Value = period;
                entry.Parameters[2].Value = result[i];
                entry.Parameters[3].Value = score(n);
                entry.Parameters[4].Value = ++seq;
                entry.ExecuteNonQuery();
            }
            return result;
        });
        service.Leaderboards.InvalidateAll();
        return ids;
    }

    /// <summary>PostgreSQL: the rows go in by COPY (a million in seconds), the purge epoch moves so every Redis
    /// copy is rebuilt with them, and the tables are analyzed.</summary>
    private static long[] CopyIntoPostgres(DbSession s, long board, string period, int firstIndex, long[] seqs, Func<int, long> score, DateTime now)
    {
        var c = (Npgsql.NpgsqlConnection)s.Connection;
        var first = (s.Long("SELECT COALESCE(MAX(id), 0) FROM accounts") ?? 0) + 1;
        var ids = Enumerable.Range(0, seqs.Length).Select(i => first + i).ToArray();
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        using (var w = c.BeginBinaryImport("COPY accounts(id, in_date, gamer_id, nickname, subscription_type, created_ms) FROM STDIN (FORMAT BINARY)"))
        {
            for (var i = 0; i < ids.Length; i++)
            {
                var n = (firstIndex + i).ToString(inv);
                w.WriteRow(ids[i], TimeText.Iso(now) + "-b" + n, "bulk-gamer-" + n, "bulk" + n, "customSignUp", TimeText.ToMs(now));
            }
            w.Complete();
        }
        using (var w = c.BeginBinaryImport("COPY rank_entries(board_id, period, account_id, score, reached_seq, shard, change_version) FROM STDIN (FORMAT BINARY)"))
        {
            for (var i = 0; i < ids.Length; i++) w.WriteRow(board, period, ids[i], score(firstIndex + i), seqs[i], (long)RankReach.ShardOf(ids[i]), 0L);
            w.Complete();
        }
        s.Exec("SELECT setval(pg_get_serial_sequence('accounts', 'id'), $1)", ids[^1]);
        LeaderboardService.NewEpoch(s);
        // As after any bulk load: fresh statistics, or the planner takes the grown tables for empty ones.
        s.Exec("ANALYZE accounts, rank_entries");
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
