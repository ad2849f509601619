using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json.Nodes;
using BurgerCounter.Service.Accounts;
using BurgerCounter.Service.Protocol;
using BurgerCounter.Service.Rows;
using BurgerCounter.Service.Storage;

namespace BurgerCounter.Service.Ranking;

/// <summary>
/// Leaderboards over the RankData rows. Entries are keyed by board and period ("all", or the UTC month
/// "2026-12"), so a new month starts empty and past months stay readable. Higher scores rank first;
/// equal scores rank by who reached them first (a write sequence). Lists page on the
/// (board, period, score, sequence) index; own ranks come from an order-statistic cache.
/// </summary>
internal sealed class LeaderboardService(ServiceContext ctx, PlayerRowService rows)
{
    public const int MaxListLimit = 100;

    private readonly ConcurrentDictionary<(long Board, string Period), BoardCache> _caches = new();

    public JsonObject TableList()
    {
        var list = ctx.Db.Read(s => s.Query("SELECT uuid, title, table_name, column_name, period_kind FROM rank_tables ORDER BY position",
            r => (JsonNode)new JsonObject
            {
                ["uuid"] = new JsonObject { ["S"] = r.GetString(0) },
                ["title"] = new JsonObject { ["S"] = r.GetString(1) },
                ["table"] = new JsonObject { ["S"] = r.GetString(2) },
                ["column"] = new JsonObject { ["S"] = r.GetString(3) },
                ["period"] = new JsonObject { ["S"] = r.GetString(4) },
            }));
        return new JsonObject { ["rows"] = new JsonArray([.. list]) };
    }

    public JsonObject RankList(string? uuid, int limit, int offset, string? period)
    {
        if (limit is < 1 or > MaxListLimit) throw ServiceFault.BadParameter($"The limit is 1 to {MaxListLimit}.");
        if (offset < 0) throw ServiceFault.BadParameter("The offset is not negative.");
        var entries = ctx.Db.Read(s =>
        {
            var board = FindBoard(s, uuid);
            var p = ResolvePeriod(board, period);
            return s.Query(
                "SELECT a.in_date, a.nickname, e.score FROM rank_entries e JOIN accounts a ON a.id = e.account_id " +
                "WHERE e.board_id = $1 AND e.period = $2 ORDER BY e.score DESC, e.reached_seq LIMIT $3 OFFSET $4",
                r => (InDate: r.GetString(0), Nickname: r.IsDBNull(1) ? "" : r.GetString(1), Score: r.GetInt64(2)), board.Id, p, limit, offset);
        });
        var array = new JsonArray();
        for (var i = 0; i < entries.Count; i++)
            array.Add(EntryRow(entries[i].InDate, entries[i].Nickname, entries[i].Score, offset + i));
        return new JsonObject { ["rows"] = array };
    }

    /// <summary>The caller's own entry; "rows" is empty when the caller has none in that period.</summary>
    public JsonObject MyRank(Account account, string? uuid, string? period)
    {
        var (board, p) = ctx.Db.Read(s =>
        {
            var b = FindBoard(s, uuid);
            return (b, ResolvePeriod(b, period));
        });
        var cache = _caches.GetOrAdd((board.Id, p), _ => new BoardCache());
        lock (cache.Lock)
        {
            // One snapshot for the version, the entry and (when stale) the reload.
            return ctx.Db.Read(s =>
            {
                var version = CurrentVersion(s, board.Id, p);
                if (cache.Tree is null || cache.Version != version)
                {
                    cache.Tree = Load(s, board.Id, p);
                    cache.Version = version;
                }
                var mine = s.Query("SELECT score, reached_seq FROM rank_entries WHERE board_id = $1 AND period = $2 AND account_id = $3",
                    r => (Score: r.GetInt64(0), Seq: r.GetInt64(1)), board.Id, p, account.Id);
                var array = new JsonArray();
                if (mine.Count > 0)
                {
                    var index = cache.Tree.CountBefore(mine[0].Score, mine[0].Seq);
                    array.Add(EntryRow(account.InDate, account.Nickname ?? "", mine[0].Score, index));
                }
                return new JsonObject { ["rows"] = array, ["totalCount"] = cache.Tree.Count };
            });
        }
    }

    /// <summary>Writes the caller's RankData row and upserts its entry on the named board, in one transaction.</summary>
    public JsonObject UpdateScore(Account account, string? uuid, string? table, string? rowInDate, JsonObject? columns)
    {
        var typed = PlayerRowService.TypedColumns(columns);
        var change = ctx.Db.Write(s =>
        {
            var board = FindBoard(s, uuid);
            if (table != board.Table) throw ServiceFault.BadParameter($"The board ranks rows of {board.Table}.");
            var merged = rows.Update(s, account, board.Table, rowInDate, typed);
            if (merged[board.Column] is not JsonObject cell || cell["N"] is not JsonValue n ||
                !long.TryParse(Client.TypedCells.ReadString(n), NumberStyles.Integer, CultureInfo.InvariantCulture, out var score))
                throw ServiceFault.BadParameter($"The row has no whole-number column {board.Column}.");
            RequireInRange(board, score);
            var period = board.Monthly ? TimeText.Month(ctx.Now) : RankBoardDefinitions.AllTimePeriod;
            var old = s.Query("SELECT score, reached_seq FROM rank_entries WHERE board_id = $1 AND period = $2 AND account_id = $3",
                r => (Score: r.GetInt64(0), Seq: r.GetInt64(1)), board.Id, period, account.Id);
            if (old.Count > 0 && old[0].Score == score) return (Change?)null; // same score: keeps the time it was reached
            var seq = s.Long("UPDATE counters SET value = value + 1 WHERE name = 'rank_seq' RETURNING value")!.Value;
            s.Exec("INSERT INTO rank_entries(board_id, period, account_id, score, reached_seq) VALUES($1, $2, $3, $4, $5) " +
                   "ON CONFLICT(board_id, period, account_id) DO UPDATE SET score = excluded.score, reached_seq = excluded.reached_seq",
                board.Id, period, account.Id, score, seq);
            var version = BumpVersion(s, board.Id, period);
            return new Change(board.Id, period, old.Count > 0 ? old[0] : null, (score, seq), version);
        });
        if (change is not null) Apply(change);
        return new JsonObject();
    }

    /// <summary>Scores come from plays: in the range the game reads, and never above what a play of the board's kind can earn.</summary>
    public void RequireInRange(RankBoard board, long score)
    {
        if (!Client.RankScores.InRange(score))
            throw ServiceFault.BadParameter($"A score of {board.Column} is a whole number from {Client.RankScores.Min} to {Client.RankScores.Max}.");
        if (ctx.Options.RankScoreMaximum.TryGetValue(board.Title, out var max) && score > max)
            throw new ServiceFault("400", "ScoreOutOfRange", $"The score {score} for {board.Title} is above {max}, the most a play can earn.");
    }

    /// <summary>Drops every cached order (after accounts were purged, or a bulk load).</summary>
    public void InvalidateAll()
    {
        foreach (var cache in _caches.Values) cache.Invalidate();
    }

    private const string BoardColumns = "SELECT id, uuid, title, table_name, column_name, period_kind FROM rank_tables";

    private static RankBoard ReadBoard(Microsoft.Data.Sqlite.SqliteDataReader r) =>
        new(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5) == "month");

    public static RankBoard FindBoard(DbSession s, string? uuid) =>
        s.QuerySingle(BoardColumns + " WHERE uuid = $1", ReadBoard, uuid ?? "")
        ?? throw ServiceFault.NotFound("RankTableNotFound", "There is no leaderboard with that uuid.");

    public static RankBoard? FindBoardByTitle(DbSession s, string title) => s.QuerySingle(BoardColumns + " WHERE title = $1", ReadBoard, title);

    public static long BumpVersion(DbSession s, long boardId, string period) =>
        s.Long("INSERT INTO rank_versions(board_id, period, version) VALUES($1, $2, 1) " +
               "ON CONFLICT(board_id, period) DO UPDATE SET version = version + 1 RETURNING version", boardId, period)!.Value;

    private static long CurrentVersion(DbSession s, long boardId, string period) =>
        s.Long("SELECT version FROM rank_versions WHERE board_id = $1 AND period = $2", boardId, period) ?? 0;

    private string ResolvePeriod(RankBoard board, string? period)
    {
        if (!board.Monthly) return RankBoardDefinitions.AllTimePeriod;
        if (string.IsNullOrEmpty(period)) return TimeText.Month(ctx.Now);
        if (!TimeText.TryParseMonth(period, out _)) throw ServiceFault.BadParameter("A month period looks like 2026-12.");
        return period;
    }

    private static OrderStatisticTree Load(DbSession s, long boardId, string period)
    {
        var tree = new OrderStatisticTree();
        using var cmd = s.Command("SELECT score, reached_seq FROM rank_entries WHERE board_id = $1 AND period = $2", boardId, period);
        using var r = cmd.ExecuteReader();
        while (r.Read()) tree.Add(r.GetInt64(0), r.GetInt64(1));
        return tree;
    }

    private void Apply(Change change)
    {
        if (!_caches.TryGetValue((change.Board, change.Period), out var cache)) return;
        lock (cache.Lock)
        {
            if (cache.Tree is null) return;
            if (cache.Version == change.Version - 1)
            {
                if (change.Old is { } old) cache.Tree.Remove(old.Score, old.Seq);
                cache.Tree.Add(change.New.Score, change.New.Seq);
                cache.Version = change.Version;
            }
            else if (cache.Version < change.Version)
            {
                // Another write landed in between (this or another process): reload on the next read.
                cache.Tree = null;
                cache.Version = -1;
            }
        }
    }

    private static JsonObject EntryRow(string gamerInDate, string nickname, long score, int index) => new()
    {
        ["gamerInDate"] = new JsonObject { ["S"] = gamerInDate },
        ["nickname"] = new JsonObject { ["S"] = nickname },
        ["score"] = new JsonObject { ["N"] = score.ToString(CultureInfo.InvariantCulture) },
        ["index"] = new JsonObject { ["N"] = index.ToString(CultureInfo.InvariantCulture) },
        ["rank"] = new JsonObject { ["N"] = (index + 1).ToString(CultureInfo.InvariantCulture) },
    };

    private sealed record Change(long Board, string Period, (long Score, long Seq)? Old, (long Score, long Seq) New, long Version);
}
