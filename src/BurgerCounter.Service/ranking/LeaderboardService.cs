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
/// equal scores rank by who reached them first (a reach sequence). The database holds every entry;
/// lists and own ranks are answered by the <see cref="IRankOrder"/> the service runs with.
/// </summary>
internal sealed class LeaderboardService(ServiceContext ctx, PlayerRowService rows, IRankOrder order)
{
    public const int MaxListLimit = 100;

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
        foreach (var row in order.Top(board, p, offset, limit)) array.Add(EntryRow(row.InDate, row.Nickname, row.Score, row.Index));
        return new JsonObject { ["rows"] = array };
    }

    /// <summary>The caller's own entry; "rows" is empty when the caller has none in that period.</summary>
    public JsonObject MyRank(Account account, string? uuid, string? period)
    {
        var (board, p) = Resolve(uuid, period);
        var (mine, total) = order.Position(board, p, account.Id);
        var array = new JsonArray();
        if (mine is { } m) array.Add(EntryRow(account.InDate, account.Nickname ?? "", m.Score, m.Index));
        return new JsonObject { ["rows"] = array, ["totalCount"] = total };
    }

    /// <summary>Writes the caller's RankData row and upserts its entry on the named board, in one transaction.</summary>
    public JsonObject UpdateScore(Account account, string? uuid, string? table, string? rowInDate, JsonObject? columns)
    {
        var typed = PlayerRowService.TypedColumns(columns);
        var change = ctx.Db.Write(s =>
        {
            var board = Board(s, uuid);
            if (table != board.Table) throw ServiceFault.BadParameter($"The board ranks rows of {board.Table}.");
            var merged = rows.Update(s, account, board.Table, rowInDate, typed).Merged!;
            if (merged[board.Column] is not JsonObject cell || cell["N"] is not JsonValue n ||
                !long.TryParse(Client.TypedCells.ReadString(n), NumberStyles.Integer, CultureInfo.InvariantCulture, out var score))
                throw ServiceFault.BadParameter($"The row has no whole-number column {board.Column}.");
            RequireInRange(board, score);
            var period = board.Monthly ? TimeText.Month(ctx.Now) : RankBoardDefinitions.AllTimePeriod;
            // Monthly bests start again with the month: a row whose monthly scores name an earlier month (by this
            // service's clock) must not carry them onto the new month's board. Rows without the mark are older clients'.
            if (board.Monthly && merged[MonthColumn] is JsonObject monthCell && Client.TypedCells.Flatten(monthCell) is JsonValue mv
                && mv.TryGetValue(out string? rowMonth) && rowMonth is { Length: > 0 } && rowMonth != period)
                throw ServiceFault.Conflict("MonthChanged", $"The row's monthly scores are for {rowMonth}; the month is now {period}.");
            var old = Entry(s, board.Id, period, account.Id);
            if (old?.Score == score) return (RankChange?)null; // same score: keeps the time it was reached
            var reach = RankReach.Write(s, board.Id, period, account.Id, score);
            return new RankChange(board.Id, period, account.Id, old, (score, reach.Seq), reach.Shard, reach.Version);
        });
        if (change is not null) order.Changed(change);
        return new JsonObject();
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

    /// <summary>Counts one more change of the board's period in the SQLite file (see <see cref="RankReach"/>).</summary>
    public static long BumpVersion(DbSession s, long boardId, string period, long by = 1) =>
        s.Long("INSERT INTO rank_versions(board_id, period, version) VALUES($1, $2, $3) " +
               "ON CONFLICT(board_id, period) DO UPDATE SET version = rank_versions.version + $3 RETURNING version", boardId, period, by)!.Value;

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
