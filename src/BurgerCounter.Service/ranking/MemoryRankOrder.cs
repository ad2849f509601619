using System.Collections.Concurrent;
using BurgerCounter.Service.Storage;

namespace BurgerCounter.Service.Ranking;

/// <summary>
/// The embedded order: lists from the database index, own ranks from an in-memory order-statistic tree
/// per board and period, loaded on first use and kept in step with every score write. Another
/// process's writes are noticed through the board's version counter in the database.
/// </summary>
internal sealed class MemoryRankOrder(ServiceContext ctx) : IRankOrder
{
    private readonly SqlRankOrder _sql = new(ctx);
    private readonly ConcurrentDictionary<(long Board, string Period), BoardCache> _caches = new();

    public List<RankRow> Top(RankBoard board, string period, int offset, int limit) => _sql.Top(board, period, offset, limit);

    public ((long Index, long Score)? Mine, long Total) Position(RankBoard board, string period, long accountId)
    {
        var cache = _caches.GetOrAdd((board.Id, period), _ => new BoardCache());
        lock (cache.Lock)
        {
            // One snapshot for the version, the entry and (when stale) the reload.
            return ctx.Db.Read(s =>
            {
                var version = LeaderboardService.CurrentVersion(s, board.Id, period);
                if (cache.Tree is null || cache.Version != version)
                {
                    cache.Tree = Load(s, board.Id, period);
                    cache.Version = version;
                }
                (long, long)? place = LeaderboardService.Entry(s, board.Id, period, accountId) is { } mine
                    ? (cache.Tree.CountBefore(mine.Score, mine.Seq), mine.Score) : null;
                return (place, (long)cache.Tree.Count);
            });
        }
    }

    public void Changed(RankChange change)
    {
        if (!_caches.TryGetValue((change.Board, change.Period), out var cache)) return;
        lock (cache.Lock)
        {
            if (cache.Tree is null) return;
            if (ctx.Db.Reach.Sharded)
            {
                // Counted in shards: the tree cannot tell whether it missed a change, so it reloads.
                cache.Tree = null;
                cache.Version = -1;
            }
            else if (cache.Version == change.Version - 1)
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

    public void Purged()
    {
        foreach (var cache in _caches.Values) cache.Invalidate();
    }

    public bool IsReady() => true;

    public void Dispose()
    {
    }

    private static OrderStatisticTree Load(DbSession s, long boardId, string period)
    {
        var tree = new OrderStatisticTree();
        using var cmd = s.Command("SELECT score, reached_seq FROM rank_entries WHERE board_id = $1 AND period = $2", boardId, period);
        using var r = cmd.ExecuteReader();
        while (r.Read()) tree.Add(r.GetInt64(0), r.GetInt64(1));
        return tree;
    }
}
