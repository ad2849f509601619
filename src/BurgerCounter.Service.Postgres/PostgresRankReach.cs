using BurgerCounter.Service.Ranking;
using BurgerCounter.Service.Storage;
using Npgsql;

namespace BurgerCounter.Service.Postgres;

/// <summary>PostgreSQL's count of rank changes: the reach sequence from a sequence, a board period's changes in
/// <see cref="RankReach.Shards"/> counters by account.</summary>
internal sealed class PostgresRankReach : RankReach
{
    public override bool Sharded => true;

    /// <summary>Reach sequence numbers from a sequence rather than one counter row; each board period's changes in
    /// shards, each entry recording the shard and the count of its last change, by which a Redis copy that fell
    /// behind catches up.</summary>
    public override string Schema => """

        ALTER TABLE rank_entries ADD COLUMN shard BIGINT NOT NULL DEFAULT 0, ADD COLUMN change_version BIGINT NOT NULL DEFAULT 0;
        CREATE INDEX rank_entries_changes ON rank_entries(board_id, period, shard, change_version);
        CREATE SEQUENCE rank_reach_seq;
        ALTER TABLE rank_versions ADD COLUMN shard BIGINT NOT NULL DEFAULT 0, DROP CONSTRAINT rank_versions_pkey, ADD PRIMARY KEY(board_id, period, shard);
        """;

    /// <summary>One statement: the shard's count, a reach sequence number and the entry.</summary>
    public override (long Seq, int Shard, long Version) Write(DbSession s, long board, string period, long account, long score)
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

    public override long[] Reserve(DbSession s, int count) =>
        [.. s.Query("SELECT nextval('rank_reach_seq') FROM generate_series(1, $1) ORDER BY 1", r => r.GetInt64(0), count)];

    /// <summary>The rows go in by COPY (a million in seconds), the purge epoch moves so every Redis copy is rebuilt
    /// with them, and the tables are analyzed.</summary>
    public override long[] AddRanked(DbSession s, long board, string period, int firstIndex, long[] seqs, Func<int, long> score, DateTime now)
    {
        var c = (NpgsqlConnection)s.Connection;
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
            for (var i = 0; i < ids.Length; i++) w.WriteRow(board, period, ids[i], score(firstIndex + i), seqs[i], (long)ShardOf(ids[i]), 0L);
            w.Complete();
        }
        s.Exec("SELECT setval(pg_get_serial_sequence('accounts', 'id'), $1)", ids[^1]);
        LeaderboardService.NewEpoch(s);
        // As after any bulk load: fresh statistics, or the planner takes the grown tables for empty ones.
        s.Exec("ANALYZE accounts, rank_entries");
        return ids;
    }
}
