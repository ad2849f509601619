namespace BurgerCounter.Service.Ranking;

/// <summary>
/// Answers straight from the database: lists page on the (board, period, score, sequence) index; an own
/// rank counts the entries before it, which costs its rank. The embedded order uses the lists; the
/// Redis order falls back to both while Redis cannot be reached.
/// </summary>
internal sealed class SqlRankOrder(ServiceContext ctx) : IRankOrder
{
    public List<RankRow> Top(RankBoard board, string period, int offset, int limit)
    {
        var entries = ctx.Db.ReadOne(s => s.Query(
            "SELECT a.in_date, a.nickname, e.score, " + ReplayStore.BehindEntry + " FROM rank_entries e JOIN accounts a ON a.id = e.account_id " +
            "WHERE e.board_id = $1 AND e.period = $2 ORDER BY e.score DESC, e.reached_seq LIMIT $3 OFFSET $4",
            r => (InDate: r.GetString(0), Nickname: r.IsDBNull(1) ? "" : r.GetString(1), Score: r.GetInt64(2), Replay: r.GetBoolean(3)), board.Id, period, limit, offset));
        return entries.Select((e, i) => new RankRow(e.InDate, e.Nickname, e.Score, offset + i, e.Replay)).ToList();
    }

    public ((long Index, long Score)? Mine, long Total) Position(RankBoard board, string period, long accountId) => ctx.Db.Read(s =>
    {
        var total = s.Long("SELECT COUNT(*) FROM rank_entries WHERE board_id = $1 AND period = $2", board.Id, period) ?? 0;
        if (LeaderboardService.Entry(s, board.Id, period, accountId) is not { } mine) return (((long, long)?)null, total);
        var before = s.Long("SELECT COUNT(*) FROM rank_entries WHERE board_id = $1 AND period = $2 AND (score > $3 OR (score = $3 AND reached_seq < $4))",
            board.Id, period, mine.Score, mine.Seq) ?? 0;
        return ((before, mine.Score), total);
    });

    public void Changed(RankChange change)
    {
    }

    public void Purged()
    {
    }

    public bool IsReady() => true;

    public void Dispose()
    {
    }
}
