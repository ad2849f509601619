/*
 * Writes leaderboard entries to SQLite, stamping each with a number from the rank_seq counter so
 * that reached_seq keeps the order in which scores were reached. Write draws its own number for
 * one entry, while AddRanked uses a block supplied by the caller, such as Reserve returns. Both
 * raise the version of the board's period by the number of entries written. No method opens a
 * transaction; all work on the session passed in.
 */
using BurgerCounter.Service.Ranking;
using BurgerCounter.Service.Storage;

namespace BurgerCounter.Service.Sqlite;

/// <summary>The SQLite file's count of rank changes: one counter per board period, one reach sequence for every board.</summary>
internal sealed class SqliteRankReach : RankReach
{
    public override bool Sharded => false;

    /// <summary>Two counters and the entry.</summary>
    public override (long Seq, int Shard, long Version) Write(DbSession s, long board, string period, long account, long score)
    {
        var version = BumpVersion(s, board, period);
        // The rank_seq row must already exist: with no row to update nothing is returned, and
        // reading the value throws.
        var seq = s.Long("UPDATE counters SET value = value + 1 WHERE name = 'rank_seq' RETURNING value")!.Value;
        // The new score replaces the stored one even when it is lower.
        s.Exec("INSERT INTO rank_entries(board_id, period, account_id, score, reached_seq) VALUES($1, $2, $3, $4, $5) " +
               "ON CONFLICT(board_id, period, account_id) DO UPDATE SET score = excluded.score, reached_seq = excluded.reached_seq",
            board, period, account, score, seq);
        return (seq, 0, version);
    }

    public override long[] Reserve(DbSession s, int count)
    {
        var last = s.Long("UPDATE counters SET value = value + $1 WHERE name = 'rank_seq' RETURNING value", count)!.Value;
        // The counter now holds the block's last number: if it went from 7 to 10 for a count of 3,
        // this yields 8, 9, 10.
        return [.. Enumerable.Range(0, count).Select(i => last - count + 1 + i)];
    }

    /// <summary>Prepared statements in the caller's transaction, then one count for all, so every cached order reloads.</summary>
    public override long[] AddRanked(DbSession s, long board, string period, int firstIndex, long[] seqs, Func<int, long> score, DateTime now)
    {
        var count = seqs.Length;
        var nowMs = TimeText.ToMs(now);
        BumpVersion(s, board, period, count);
        // Only the first number and the length of seqs are used, so the block must be consecutive
        // and not empty. It starts one below because the loop increments before use.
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
            // The entry below needs this new account's id.
            result[i] = (long)account.ExecuteScalar()!;
            entry.Parameters[0].Value = board;
            entry.Parameters[1].Value = period;
            entry.Parameters[2].Value = result[i];
            entry.Parameters[3].Value = score(n);
            entry.Parameters[4].Value = ++seq;
            entry.ExecuteNonQuery();
        }
        return result;
    }

    /// <summary>Counts more changes of the board's period.</summary>
    private static long BumpVersion(DbSession s, long boardId, string period, long by = 1) =>
        s.Long("INSERT INTO rank_versions(board_id, period, version) VALUES($1, $2, $3) " +
               "ON CONFLICT(board_id, period) DO UPDATE SET version = rank_versions.version + $3 RETURNING version", boardId, period, by)!.Value;
}
