using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json.Nodes;
using BurgerCounter.Rules;
using BurgerCounter.Service.Accounts;
using BurgerCounter.Service.Protocol;
using BurgerCounter.Service.Rows;
using BurgerCounter.Service.Storage;

namespace BurgerCounter.Service.Ranking;

/// <summary>
/// Leaderboards over the RankData rows. Entries are keyed by board and period ("all", or the UTC month
/// "2026-12"), so a new month starts empty and past months stay readable. Higher scores rank first;
/// equal scores rank by who reached them first (a reach sequence). The database holds every entry;
/// lists and own ranks are answered by the <see cref="IRankOrder"/> the service runs with.
/// </summary>
internal sealed class LeaderboardService(ServiceContext ctx, PlayerRowService rows, IRankOrder order)
{
    public const int MaxListLimit = 100;

    private readonly ReplayVerifier _verifier = new();

    // The boards are made by a migration and never change while a service runs.
    private readonly ConcurrentDictionary<string, RankBoard> _boards = new(StringComparer.Ordinal);

    public IRankOrder Order => order;

    private JsonObject? _tableList;

    /// <summary>The boards (made by a migration, so read once).</summary>
    public JsonObject TableList() => (JsonObject)(_tableList ??= ReadTableList()).DeepClone();

    private JsonObject ReadTableList()
    {
        var list = ctx.Db.ReadOne(s => s.Query("SELECT uuid, title, table_name, column_name, period_kind FROM rank_tables ORDER BY position",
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
        var (board, p) = Resolve(uuid, period);
        var array = new JsonArray();
        // Each entry says whether a replay stands behind it, so the list offers to watch only those.
        foreach (var row in order.Top(board, p, offset, limit))
        {
            var entry = EntryRow(row.InDate, row.Nickname, row.Score, row.Index);
            entry["replay"] = new JsonObject { ["BOOL"] = row.Replay };
            array.Add(entry);
        }
        return new JsonObject { ["rows"] = array };
    }

    /// <summary>The caller's own entry; "rows" is empty when the caller has none in that period.</summary>
    public JsonObject MyRank(Account account, string? uuid, string? period)
    {
        var (board, p) = Resolve(uuid, period);
        var (mine, total) = order.Position(board, p, account.Id);
        var array = new JsonArray();
        if (mine is { } m)
        {
            var entry = EntryRow(account.InDate, account.Nickname ?? "", m.Score, m.Index);
            entry["replay"] = new JsonObject { ["BOOL"] = ctx.Db.ReadOne(s => ReplayStore.Stored(s, board.Id, p, account.Id)) is not null };
            array.Add(entry);
        }
        return new JsonObject { ["rows"] = array, ["totalCount"] = total };
    }

    /// <summary>
    /// Writes the caller's RankData row and upserts its entry on the named board, in one transaction. With
    /// replays, the score is the one the rules make of them (the best play's gold, or one star per won play not
    /// counted before, on top of the entry), the replay is kept behind the entry, and a claim above it is
    /// refused. Without, the write is refused while <see cref="ServiceOptions.RequireReplays"/> holds, and
    /// otherwise taken as sent, its entry unverified. Every refused replay is counted for the operator.
    /// </summary>
    public JsonObject UpdateScore(Account account, string? uuid, string? table, string? rowInDate, JsonObject? columns, JsonArray? replays = null)
    {
        var typed = PlayerRowService.TypedColumns(columns);
        var named = ctx.Db.ReadOne(s => Board(s, uuid));
        List<CheckedReplay>? plays = null;
        try
        {
            if (replays is { Count: > 0 }) plays = _verifier.Run(named, replays);
            else if (ctx.Options.RequireReplays) throw ReplayRefusal.Required(named.Title);
            var (change, score) = ctx.Db.Write(s =>
            {
                var board = Board(s, uuid);
                if (table != board.Table) throw ServiceFault.BadParameter($"The board ranks rows of {board.Table}.");
                var period = board.Monthly ? TimeText.Month(ctx.Now) : RankBoardDefinitions.AllTimePeriod;
                var old = Entry(s, board.Id, period, account.Id);
                long score;
                JsonObject merged;
                if (plays is null)
                {
                    merged = rows.Update(s, account, board.Table, rowInDate, typed).Merged!;
                    score = ScoreOf(merged, board);
                    if (old is { } was && was.Score != score) ReplayStore.Forget(s, board.Id, period, account.Id);
                }
                else
                {
                    _verifier.CheckRecords(s, account, plays);
                    score = Verified(s, board, period, account, old, plays);
                    long claim = typed[board.Column] is null ? 0 : ScoreOf(typed, board);
                    if (claim > score)
                        throw ReplayRefusal.Refused(ReplayProblem.NotEarned, $"The score {claim} on {board.Title} is more than its replays earn ({score}).");
                    // The row takes what was sent, the board's own column as the replays made it (the other boards'
                    // columns are the client's to keep; their entries move only by their own checked writes).
                    typed[board.Column] = Client.TypedCells.ToCell(score);
                    merged = rows.Update(s, account, board.Table, rowInDate, typed).Merged!;
                }
                RequireInRange(board, score);
                // Monthly bests start again with the month: a row whose monthly scores name an earlier month (by this
                // service's clock) must not carry them onto the new month's board. Rows without the mark are older clients'.
                if (board.Monthly && merged[MonthColumn] is JsonObject monthCell && Client.TypedCells.Flatten(monthCell) is JsonValue mv
                    && mv.TryGetValue(out string? rowMonth) && rowMonth is { Length: > 0 } && rowMonth != period)
                    throw ServiceFault.Conflict("MonthChanged", $"The row's monthly scores are for {rowMonth}; the month is now {period}.");
                if (old?.Score == score) return ((RankChange?)null, score); // same score: keeps the time it was reached
                var reach = s.Db.Reach.Write(s, board.Id, period, account.Id, score);
                return (new RankChange(board.Id, period, account.Id, old, (score, reach.Seq), reach.Shard, reach.Version), score);
            });
            if (change is not null) order.Changed(change);
            return new JsonObject { ["score"] = score, ["verified"] = plays is not null };
        }
        catch (ServiceFault f) when (ReplayRefusal.IsRefusal(f))
        {
            CountRefusal(account, named, f);
            throw;
        }
    }

    /// <summary>The score the replays make, and the replay kept behind the entry: on the star board one more star for
    /// each won play not counted before (the latest kept); on a score board the best of the entry and the plays.</summary>
    private long Verified(DbSession s, RankBoard board, string period, Account account, (long Score, long Seq)? old, List<CheckedReplay> plays)
    {
        long before = old?.Score ?? 0;
        if (board.Title == ReplayVerifier.StarBoard)
        {
            CheckedReplay? latest = null;
            foreach (var p in plays)
                if (ReplayStore.CountWin(s, account.Id, p.Digest, ctx.Now))
                {
                    before++;
                    latest = p;
                }
            if (latest is not null) ReplayStore.Keep(s, board.Id, period, account.Id, latest, before, ctx.Now);
            return before;
        }
        var best = plays.MaxBy(p => p.Score)!;
        if (best.Score < before) return before;
        if (ReplayStore.Stored(s, board.Id, period, account.Id) is not { } kept || (kept.Score <= best.Score && kept.Digest != best.Digest))
            ReplayStore.Keep(s, board.Id, period, account.Id, best, best.Score, ctx.Now);
        return best.Score;
    }

    private static long ScoreOf(JsonObject typedRow, RankBoard board)
    {
        if (typedRow[board.Column] is not JsonObject cell || cell["N"] is not JsonValue n ||
            !long.TryParse(Client.TypedCells.ReadString(n), NumberStyles.Integer, CultureInfo.InvariantCulture, out var score))
            throw ServiceFault.BadParameter($"The row has no whole-number column {board.Column}.");
        return score;
    }

    /// <summary>A refused replay (or a write without one) is counted against the account, whatever becomes of the write.</summary>
    private void CountRefusal(Account account, RankBoard board, ServiceFault f)
    {
        try
        {
            ctx.Db.Write(s => ReplayStore.Refused(s, account.Id, board.Title, ReplayRefusal.ProblemOf(f), f.Message, ctx.Now));
            ctx.Warn($"rank score refused for {account.GamerId} on {board.Title}: {f.Message}");
        }
        catch (System.Data.Common.DbException e)
        {
            ctx.Error($"a refused replay of {account.GamerId} could not be counted: {e.Message}");
        }
    }

    /// <summary>The replay behind an account's entry (the caller's own when no inDate is given).</summary>
    public JsonObject RankReplay(Account caller, string? uuid, string? gamerInDate, string? period)
    {
        var (board, p) = Resolve(uuid, period);
        var found = ctx.Db.ReadOne(s =>
        {
            var who = string.IsNullOrEmpty(gamerInDate)
                ? (Id: caller.Id, Nickname: caller.Nickname ?? "")
                : s.Query("SELECT id, nickname FROM accounts WHERE in_date = $1", r => (Id: r.GetInt64(0), Nickname: r.IsDBNull(1) ? "" : r.GetString(1)), gamerInDate) is [var a] ? a
                : throw ServiceFault.NotFound("ReplayNotFound", "There is no player with that inDate.");
            return ReplayStore.Read(s, board.Id, p, who.Id) is { } r ? (r.Json, r.Score, who.Nickname) : ((string Json, long Score, string Nickname)?)null;
        }) ?? throw ServiceFault.NotFound("ReplayNotFound", "That entry has no replay.");
        return new JsonObject
        {
            ["replay"] = JsonNode.Parse(found.Json),
            ["score"] = found.Score,
            ["nickname"] = found.Nickname,
            ["board"] = board.Title,
            ["period"] = p,
        };
    }

    /// <summary>The RankData column naming the UTC month its monthly scores belong to.</summary>
    public const string MonthColumn = "scoreMonth";

    /// <summary>Scores come from plays: in the range the game reads, and never above what a play of the board's kind can earn.</summary>
    public void RequireInRange(RankBoard board, long score)
    {
        if (!Client.RankScores.InRange(score))
            throw ServiceFault.BadParameter($"A score of {board.Column} is a whole number from {Client.RankScores.Min} to {Client.RankScores.Max}.");
        if (ctx.Options.RankScoreMaximum.TryGetValue(board.Title, out var max) && score > max)
            throw new ServiceFault("400", "ScoreOutOfRange", $"The score {score} for {board.Title} is above {max}, the most a play can earn.");
    }

    /// <summary>Drops every kept order (after accounts were purged, or a bulk load).</summary>
    public void InvalidateAll() => order.Purged();

    private const string BoardColumns = "SELECT id, uuid, title, table_name, column_name, period_kind FROM rank_tables";

    private static RankBoard ReadBoard(System.Data.Common.DbDataReader r) =>
        new(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5) == "month");

    public static RankBoard FindBoard(DbSession s, string? uuid) =>
        s.QuerySingle(BoardColumns + " WHERE uuid = $1", ReadBoard, uuid ?? "")
        ?? throw ServiceFault.NotFound("RankTableNotFound", "There is no leaderboard with that uuid.");

    public static RankBoard? FindBoardByTitle(DbSession s, string title) => s.QuerySingle(BoardColumns + " WHERE title = $1", ReadBoard, title);

    /// <summary>Entries left with their accounts (or came in bulk): every kept copy of a board must be built anew.</summary>
    public static void NewEpoch(DbSession s) =>
        s.Exec("INSERT INTO settings(key, value) VALUES('rank_epoch', '1') ON CONFLICT(key) DO UPDATE SET value = CAST(CAST(settings.value AS BIGINT) + 1 AS TEXT)");

    /// <summary>The account's score and reach sequence in the board period; null when it has no entry.</summary>
    public static (long Score, long Seq)? Entry(DbSession s, long boardId, string period, long accountId) =>
        s.Query("SELECT score, reached_seq FROM rank_entries WHERE board_id = $1 AND period = $2 AND account_id = $3",
            r => (Score: r.GetInt64(0), Seq: r.GetInt64(1)), boardId, period, accountId) is [var entry] ? entry : null;

    /// <summary>How many changes the board period has seen (over every shard).</summary>
    public static long CurrentVersion(DbSession s, long boardId, string period) =>
        s.Long("SELECT SUM(version) FROM rank_versions WHERE board_id = $1 AND period = $2", boardId, period) ?? 0;

    private (RankBoard Board, string Period) Resolve(string? uuid, string? period)
    {
        var board = uuid is not null && _boards.TryGetValue(uuid, out var known) ? known : ctx.Db.ReadOne(s => Board(s, uuid));
        return (board, ResolvePeriod(board, period));
    }

    private RankBoard Board(DbSession s, string? uuid)
    {
        if (uuid is not null && _boards.TryGetValue(uuid, out var board)) return board;
        board = FindBoard(s, uuid);
        _boards[board.Uuid] = board;
        return board;
    }

    private string ResolvePeriod(RankBoard board, string? period)
    {
        if (!board.Monthly) return RankBoardDefinitions.AllTimePeriod;
        if (string.IsNullOrEmpty(period)) return TimeText.Month(ctx.Now);
        if (!TimeText.TryParseMonth(period, out _)) throw ServiceFault.BadParameter("A month period looks like 2026-12.");
        return period;
    }

    private static JsonObject EntryRow(string gamerInDate, string nickname, long score, long index) => new()
    {
        ["gamerInDate"] = new JsonObject { ["S"] = gamerInDate },
        ["nickname"] = new JsonObject { ["S"] = nickname },
        ["score"] = new JsonObject { ["N"] = score.ToString(CultureInfo.InvariantCulture) },
        ["index"] = new JsonObject { ["N"] = index.ToString(CultureInfo.InvariantCulture) },
        ["rank"] = new JsonObject { ["N"] = (index + 1).ToString(CultureInfo.InvariantCulture) },
    };
}
