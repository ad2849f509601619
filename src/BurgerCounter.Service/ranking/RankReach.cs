using BurgerCounter.Service.Storage;

namespace BurgerCounter.Service.Ranking;

/// <summary>
/// How a score change is counted and ordered. The SQLite file keeps what its files have always held: one
/// change counter per board period and one reach sequence for every board (its writers queue on the file
/// anyway). PostgreSQL, with many writers at once, takes the reach sequence from a sequence and counts a
/// board period's changes in <see cref="Shards"/> counters by account, so writers of one board seldom
/// wait on the same row; each entry keeps its shard and the count of its last change.
/// </summary>
internal static class RankReach
{
    public const int Shards = 16;

    public static int ShardOf(long account) => (int)(account % Shards);

    /// <summary>Writes the account's new score and counts the change: one statement on PostgreSQL (the shard's
    /// count, a reach sequence number and the entry), two counters and the entry on SQLite.</summary>
    public static (long Seq, int Shard, long Version) Write(DbSession s, long board, string period, long account, long score)
    {
        if (s.Db.Kind == StorageKind.Postgres)
        {
            var shard = ShardOf(account);
            var written = s.Query(
                "WITH v AS (INSERT INTO rank_versions(board_id, period, shard, version) VALUES($1, $2, $3, 1) " +
                "ON CONFLICT(board_id, period, shard) DO UPDATE SET version = rank_versions.version + 1 RETURNING version) " +
                "INSERT INTO rank_entries(board_id, period, account_id, score, reached_seq, shard, change_version) " +
                "SELECT $1, $2, $4, $5, nextval('rank_reach_seq'), $3, v.version FROM v " +
                "ON CONFLICT(board_id, period, account_id) DO UPDATE SET score = excluded.score, reached_seq = excluded.reached_seq, change_version = excluded.change_version " +
                "RETURNING reached_seq, change_version",
                r => (Seq: r.GetInt64(0), Version: r.GetInt64(1)), board, period, shard, account, score)[0];
            return (written.Seq, shard, written.Version);
        }
        var version = LeaderboardService.BumpVersion(s, board, period);
        var seq = s.Long("UPDATE counters SET value = value + 1 WHERE name = 'rank_seq' RETURNING value")!.Value;
        s.Exec("INSERT INTO rank_entries(board_id, period, account_id, score, reached_seq) VALUES($1, $2, $3, $4, $5) " +
               "ON CONFLICT(board_id, period, account_id) DO UPDATE SET score = excluded.score, reached_seq = excluded.reached_seq",
            board, period, account, score, seq);
        return (seq, 0, version);
    }

    /// <summary>Reserves <paramref name="count"/> reach sequence numbers in order (bulk loads).</summary>
    public static long[] Reserve(DbSession s, int count)
    {
        if (s.Db.Kind == StorageKind.Postgres)
            return [.. s.Query("SELECT nextval('rank_reach_seq') FROM generate_series(1, $1) ORDER BY 1", r => r.GetInt64(0), count)];
        var last = s.Long("UPDATE counters SET value = value + $1 WHERE name = 'rank_seq' RETURNING value", count)!.Value;
        return [.. Enumerable.Range(0, count).Select(i => last - count + 1 + i)];
    }
}
