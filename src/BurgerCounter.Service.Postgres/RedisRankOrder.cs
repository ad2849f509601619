using System.Globalization;
using BurgerCounter.Service.Ranking;
using BurgerCounter.Service.Storage;
using StackExchange.Redis;

namespace BurgerCounter.Service.Postgres;

/// <summary>
/// The server's order: one Redis sorted set per board and period, shared by every server process, so
/// top lists and own ranks cost O(log n) and all processes read the same order. PostgreSQL stays the
/// record of truth. A board period's copy records, per shard of the change counters (see
/// <see cref="RankReach"/>), the count it reflects ("v0".."v15"), and the purge epoch it was built in
/// ("e"). A writer applies its change after its commit; a reader first compares the copy with the
/// database: a copy that is missing or from another epoch is rebuilt (one process does it, under a
/// lock), a shard that is behind catches up on the entries changed since. While Redis cannot be
/// reached, answers come from the database.
/// </summary>
internal sealed class RedisRankOrder : IRankOrder
{
    private const int CatchUpLimit = 5000;
    private const int BuildBatch = 10_000;
    private static readonly TimeSpan BuildLockTime = TimeSpan.FromMinutes(2);
    private static readonly TimeSpan BuildWait = TimeSpan.FromSeconds(20);

    // Shared head of the read scripts: ARGV[1] the epoch, ARGV[2..17] the database's shard counts. Answers
    // {-2} (rebuild) or {-1, shard, count, ...} (those shards are behind) before the read itself.
    private const string FreshnessCheck = """
        local meta = redis.call('HMGET', KEYS[3], 'e', 'v0', 'v1', 'v2', 'v3', 'v4', 'v5', 'v6', 'v7', 'v8', 'v9', 'v10', 'v11', 'v12', 'v13', 'v14', 'v15')
        if not meta[1] or meta[1] ~= ARGV[1] then return {-2} end
        local behind = {-1}
        for k = 0, 15 do
          local have = tonumber(meta[k + 2] or '0')
          if have < tonumber(ARGV[k + 2]) then
            behind[#behind + 1] = k
            behind[#behind + 1] = have
          end
        end
        if #behind > 1 then return behind end

        """;

    // Own rank, ARGV[18] the account: {1, total, index, score}, or {0, total} without an entry.
    private const string RankScript = FreshnessCheck + """
        local total = redis.call('ZCARD', KEYS[1])
        local member = redis.call('HGET', KEYS[2], ARGV[18])
        if not member then return {0, total} end
        return {1, total, redis.call('ZREVRANK', KEYS[1], member), redis.call('ZSCORE', KEYS[1], member)}
        """;

    // Top entries, ARGV[18..19] the first and last index: {1, {member, score, ...}}.
    private const string TopScript = FreshnessCheck + """
        return {1, redis.call('ZREVRANGE', KEYS[1], ARGV[18], ARGV[19], 'WITHSCORES')}
        """;

    // KEYS: set, members, meta, the shard's pending counts. ARGV: mode, shard, count, then account, member,
    // score per entry. "next": a writer's own change, whose count becomes the shard's once every count
    // before it has arrived (writers finish out of order; early ones wait in the pending set). "upto": a
    // catch-up that reflects every change of the shard up to the count. Members sort by reach: a newer
    // member of the same account compares lower, and an entry only ever moves forward.
    private const string ApplyScript = """
        if redis.call('EXISTS', KEYS[3]) == 0 then return 0 end
        for i = 4, #ARGV, 3 do
          local old = redis.call('HGET', KEYS[2], ARGV[i])
          if (not old) or old > ARGV[i + 1] then
            if old then redis.call('ZREM', KEYS[1], old) end
            redis.call('ZADD', KEYS[1], ARGV[i + 2], ARGV[i + 1])
            redis.call('HSET', KEYS[2], ARGV[i], ARGV[i + 1])
          end
        end
        local field = 'v' .. ARGV[2]
        local v = tonumber(redis.call('HGET', KEYS[3], field) or '0')
        local nv = tonumber(ARGV[3])
        if ARGV[1] == 'next' and nv > v + 1 then
          redis.call('SADD', KEYS[4], ARGV[3])
          return 1
        end
        if nv <= v then return 1 end
        if ARGV[1] == 'upto' then
          for _, p in ipairs(redis.call('SMEMBERS', KEYS[4])) do
            if tonumber(p) <= nv then redis.call('SREM', KEYS[4], p) end
          end
        end
        while redis.call('SREM', KEYS[4], string.format('%d', nv + 1)) == 1 do nv = nv + 1 end
        redis.call('HSET', KEYS[3], field, string.format('%d', nv))
        return 1
        """;

    // KEYS: set, members, meta, built set, built members, pending 0..15. ARGV: epoch, counts 0..15.
    private const string SwapScript = """
        if redis.call('EXISTS', KEYS[4]) == 1 then redis.call('RENAME', KEYS[4], KEYS[1]) else redis.call('DEL', KEYS[1]) end
        if redis.call('EXISTS', KEYS[5]) == 1 then redis.call('RENAME', KEYS[5], KEYS[2]) else redis.call('DEL', KEYS[2]) end
        redis.call('DEL', KEYS[3])
        for k = 0, 15 do
          redis.call('DEL', KEYS[6 + k])
          redis.call('HSET', KEYS[3], 'v' .. k, ARGV[k + 2])
        end
        redis.call('HSET', KEYS[3], 'e', ARGV[1])
        return 1
        """;

    private const string UnlockScript = """
        if redis.call('GET', KEYS[1]) == ARGV[1] then return redis.call('DEL', KEYS[1]) end
        return 0
        """;

    private readonly ServiceContext _ctx;
    private readonly RedisLink _redis;
    private readonly SqlRankOrder _sql;
    private readonly string _prefix;

    public RedisRankOrder(ServiceContext ctx, RedisLink redis)
    {
        _ctx = ctx;
        _sql = new SqlRankOrder(ctx);
        _redis = redis;
        _prefix = redis.Prefix;
    }

    private IDatabase Redis => _redis.Db;

    public List<RankRow> Top(RankBoard board, string period, int offset, int limit)
    {
        var keys = new Keys(_prefix, board.Id, period);
        var found = Answer(board, period, keys, state => Redis.ScriptEvaluate(TopScript, [keys.Set, keys.Members, keys.Meta],
            [.. state.Arguments, offset, offset + limit - 1]));
        if (found is null) return _sql.Top(board, period, offset, limit);
        var items = (RedisResult[])found[1]!;
        var entries = new List<(long Account, long Score)>(items.Length / 2);
        for (var i = 0; i + 1 < items.Length; i += 2)
            entries.Add((AccountOf((string)items[i]!), (long)(double)items[i + 1]));
        if (entries.Count == 0) return [];
        // The entries' players, and which entries a replay stands behind, in one statement.
        var names = _ctx.Db.ReadOne(s => s.Query(
                "SELECT a.id, a.in_date, a.nickname, EXISTS(SELECT 1 FROM rank_replays r JOIN rank_entries e ON e.board_id = r.board_id AND e.period = r.period " +
                "AND e.account_id = r.account_id WHERE r.board_id = $2 AND r.period = $3 AND r.account_id = a.id) FROM accounts a WHERE a.id = ANY($1)",
                r => (Id: r.GetInt64(0), InDate: r.GetString(1), Nickname: r.IsDBNull(2) ? "" : r.GetString(2), Replay: r.GetBoolean(3)),
                entries.Select(e => e.Account).ToArray(), board.Id, period))
            .ToDictionary(a => a.Id);
        var rows = new List<RankRow>(entries.Count);
        for (var i = 0; i < entries.Count; i++)
            if (names.TryGetValue(entries[i].Account, out var a)) rows.Add(new RankRow(a.InDate, a.Nickname, entries[i].Score, offset + i, a.Replay));
        return rows;
    }

    public ((long Index, long Score)? Mine, long Total) Position(RankBoard board, string period, long accountId)
    {
        var keys = new Keys(_prefix, board.Id, period);
        var found = Answer(board, period, keys, state => Redis.ScriptEvaluate(RankScript, [keys.Set, keys.Members, keys.Meta],
            [.. state.Arguments, accountId]));
        if (found is null) return _sql.Position(board, period, accountId);
        var total = (long)found[1];
        if ((int)found[0] == 0) return (null, total);
        return (((long)found[2], (long)(double)found[3]), total);
    }

    public void Changed(RankChange change)
    {
        var keys = new Keys(_prefix, change.Board, change.Period);
        try
        {
            Redis.ScriptEvaluate(ApplyScript, [keys.Set, keys.Members, keys.Meta, keys.Pending(change.Shard)],
                ["next", change.Shard, change.Version, change.Account, Member(change.New.Seq, change.Account), change.New.Score]);
            _redis.Working();
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            // The database has the change; the next reader catches the copy up.
            _redis.Failed(e);
        }
    }

    public void Purged()
    {
        // The purge moved the epoch in the database: every copy is rebuilt on its next read.
    }

    public bool IsReady()
    {
        try
        {
            Redis.Ping();
            return true;
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        // The link belongs to the service.
    }

    /// <summary>Runs a read script on a copy that reflects at least the database's counts, catching it up
    /// or rebuilding it first as needed; null when Redis cannot answer (the caller asks the database).</summary>
    private RedisResult[]? Answer(RankBoard board, string period, Keys keys, Func<BoardState, RedisResult> read)
    {
        try
        {
            // The state read first is what the answer must reflect: every change committed before the call.
            // Changes that land meanwhile need not hold it up.
            var state = ReadState(board.Id, period);
            for (var attempt = 0; attempt < 4; attempt++)
            {
                var result = (RedisResult[])read(state)!;
                switch ((int)result[0])
                {
                    case -2:
                        if (!Rebuild(board.Id, period, keys, state)) return null;
                        break;
                    case -1:
                        for (var i = 1; i + 1 < result.Length; i += 2) CatchUp(board.Id, period, keys, (int)result[i], (long)result[i + 1]);
                        break;
                    default:
                        _redis.Working();
                        return result;
                }
            }
            _ctx.Warn($"leaderboard copy {board.Title} {period} kept changing; answered from the database");
            return null;
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            _redis.Failed(e);
            return null;
        }
    }

    private BoardState ReadState(long board, string period) => _ctx.Db.ReadOne(s => ReadState(s, board, period));

    /// <summary>The purge epoch and the change count of every shard, in one statement.</summary>
    private static BoardState ReadState(DbSession s, long board, string period)
    {
        var counts = new long[RankReach.Shards];
        var epoch = "0";
        foreach (var (shard, version, value) in s.Query(
                     "SELECT shard, version, NULL FROM rank_versions WHERE board_id = $1 AND period = $2 " +
                     "UNION ALL SELECT -1, 0, value FROM settings WHERE key = 'rank_epoch'",
                     r => (r.GetInt64(0), r.GetInt64(1), r.IsDBNull(2) ? null : r.GetString(2)), board, period))
        {
            if (shard < 0) epoch = value ?? "0";
            else if (shard < counts.Length) counts[shard] = version;
        }
        return new BoardState(epoch, counts);
    }

    private void CatchUp(long board, string period, Keys keys, int shard, long copyVersion)
    {
        var (version, entries) = _ctx.Db.Read(s => (
            s.Long("SELECT version FROM rank_versions WHERE board_id = $1 AND period = $2 AND shard = $3", board, period, shard) ?? 0,
            s.Query("SELECT account_id, score, reached_seq FROM rank_entries WHERE board_id = $1 AND period = $2 AND shard = $3 AND change_version > $4 " +
                    "ORDER BY change_version LIMIT $5",
                r => (Account: r.GetInt64(0), Score: r.GetInt64(1), Seq: r.GetInt64(2)), board, period, shard, copyVersion, CatchUpLimit + 1)));
        if (entries.Count > CatchUpLimit)
        {
            // Far behind (Redis lost its data or was replaced): a fresh copy is cheaper.
            Redis.KeyDelete(keys.Meta);
            return;
        }
        var args = new List<RedisValue>(3 + entries.Count * 3) { "upto", shard, version };
        foreach (var e in entries)
        {
            args.Add(e.Account);
            args.Add(Member(e.Seq, e.Account));
            args.Add(e.Score);
        }
        Redis.ScriptEvaluate(ApplyScript, [keys.Set, keys.Members, keys.Meta, keys.Pending(shard)], [.. args]);
    }

    /// <summary>Builds the copy from one database snapshot into side keys and swaps them in; when another
    /// process is building, waits for it. False when no copy came about in time. Changes committed while
    /// it builds are caught up afterwards, by their counts.</summary>
    private bool Rebuild(long board, string period, Keys keys, BoardState wanted)
    {
        var token = Guid.NewGuid().ToString("N");
        if (!Redis.StringSet(keys.Lock, token, BuildLockTime, When.NotExists))
        {
            var deadline = DateTime.UtcNow + BuildWait;
            while (DateTime.UtcNow < deadline)
            {
                var meta = Redis.HashGet(keys.Meta, "e");
                if (meta.HasValue && meta == wanted.Epoch) return true;
                if (!Redis.KeyExists(keys.Lock)) return true; // the builder finished or gave up: read again
                Thread.Sleep(20);
            }
            return false;
        }
        try
        {
            var started = DateTime.UtcNow;
            var count = 0L;
            var built = _ctx.Db.Read(s =>
            {
                var state = ReadState(s, board, period);
                Redis.KeyDelete([keys.BuildSet, keys.BuildMembers]);
                using var cmd = s.Command("SELECT account_id, score, reached_seq FROM rank_entries WHERE board_id = $1 AND period = $2", board, period);
                using var r = cmd.ExecuteReader();
                var set = new List<SortedSetEntry>(BuildBatch);
                var members = new List<HashEntry>(BuildBatch);
                void Flush()
                {
                    if (set.Count == 0) return;
                    Redis.SortedSetAdd(keys.BuildSet, [.. set]);
                    Redis.HashSet(keys.BuildMembers, [.. members]);
                    count += set.Count;
                    set.Clear();
                    members.Clear();
                }
                while (r.Read())
                {
                    var account = r.GetInt64(0);
                    var member = Member(r.GetInt64(2), account);
                    set.Add(new SortedSetEntry(member, r.GetInt64(1)));
                    members.Add(new HashEntry(account, member));
                    if (set.Count == BuildBatch) Flush();
                }
                Flush();
                return state;
            });
            Redis.ScriptEvaluate(SwapScript, [keys.Set, keys.Members, keys.Meta, keys.BuildSet, keys.BuildMembers, .. Enumerable.Range(0, RankReach.Shards).Select(keys.Pending)],
                [.. built.Arguments]);
            _ctx.Info(string.Create(CultureInfo.InvariantCulture,
                $"leaderboard copy {board}/{period} built: {count} entries in {(DateTime.UtcNow - started).TotalMilliseconds:0} ms"));
            return true;
        }
        finally
        {
            Redis.ScriptEvaluate(UnlockScript, [keys.Lock], [token]);
        }
    }

    /// <summary>A member names the account and sorts by reach: ZREVRANGE puts equal scores in descending
    /// member order, and the complement makes an earlier reach the larger member.</summary>
    private static string Member(long seq, long account) =>
        (long.MaxValue - seq).ToString("D19", CultureInfo.InvariantCulture) + ":" + account.ToString(CultureInfo.InvariantCulture);

    private static long AccountOf(string member) => long.Parse(member.AsSpan(member.IndexOf(':') + 1), CultureInfo.InvariantCulture);

    /// <summary>What the database says a copy must reflect: the purge epoch and every shard's change count.</summary>
    private sealed record BoardState(string Epoch, long[] Counts)
    {
        public RedisValue[] Arguments => [Epoch, .. Counts.Select(c => (RedisValue)c)];
    }

    /// <summary>The keys of one board period; the braces keep them in one cluster slot, as the scripts need.</summary>
    private readonly struct Keys(string prefix, long board, string period)
    {
        private readonly string _base = prefix + "rank:{" + board.ToString(CultureInfo.InvariantCulture) + ":" + period + "}";

        public RedisKey Set => _base + ":z";
        public RedisKey Members => _base + ":m";
        public RedisKey Meta => _base + ":meta";
        public RedisKey Lock => _base + ":lock";
        public RedisKey BuildSet => _base + ":build-z";
        public RedisKey BuildMembers => _base + ":build-m";

        public RedisKey Pending(int shard) => _base + ":p" + shard.ToString(CultureInfo.InvariantCulture);
    }
}
