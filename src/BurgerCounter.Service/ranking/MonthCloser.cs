/*
 * Close settles the boards that rank by month for one ended month and returns report lines. It
 * fixes the period, reads the reward rules, then walks the boards in position order, skipping
 * those already marked done and passing the rest to Settle. Settle loops over transactions: each
 * reads the cursor from the board's settlements row, takes the following entries from NextChunk,
 * numbers them, and writes results and posts, with RewardFor choosing the items. An empty chunk
 * ends the loop and marks the row done. Old replays are pruned once the boards are through.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using BurgerCounter.Service.Protocol;
using BurgerCounter.Service.Storage;
using BurgerCounter.Service.Tables;

namespace BurgerCounter.Service.Ranking;

/// <summary>
/// Settles the monthly boards of an ended month: records every final rank and posts each player the
/// reward of the RankReward table. Work goes in chunks, each one transaction that also moves the
/// settlement's cursor, and results and posts are unique per board, period and player, so a close
/// that is repeated, or interrupted and run again, posts nothing twice.
/// </summary>
internal sealed class MonthCloser(ServiceContext ctx)
{
    /// <summary>
    /// Upper bound on entries per transaction. It must be positive: with 0 the first chunk is empty
    /// and the board is marked done with nobody ranked.
    /// </summary>
    internal int ChunkSize { get; set; } = 2000;

    /// <summary>Called after each committed chunk; tests use it to interrupt a close.</summary>
    internal Action? AfterChunk { get; set; }

    /// <summary>
    /// Both bounds are inclusive. A MinRank of -1 marks a fallback row for ranks past 100; 0 or any
    /// other negative value matches no rank.
    /// </summary>
    private sealed record Reward(int MinRank, int MaxRank, ItemGrant Item);

    public List<string> Close(string? month)
    {
        var now = ctx.Now;
        string period;
        if (string.IsNullOrEmpty(month))
        {
            // AddMonths clamps the day, so 31 March still gives February and not early March.
            period = TimeText.Month(now.AddMonths(-1));
        }
        else
        {
            if (!TimeText.TryParseMonth(month, out var first)) throw ServiceFault.BadParameter("A month looks like 2026-12.");
            // A month may be closed from the very instant the next one begins, since equality
            // passes.
            if (first.AddMonths(1) > now) throw ServiceFault.BadParameter($"The month {month} has not ended yet.");
            period = month;
        }

        var rewards = ctx.Db.Read(s => ServerTableService.CurrentRows(s, "RankReward"))
                      ?? throw ServiceFault.NotFound("NoRankReward", "The RankReward table is not published.");
        // ToList parses every row now, so a bad row throws before any settlement is started rather
        // than midway through a board.
        var rules = rewards.OfType<JsonObject>().Select(ParseReward).ToList();
        var boards = ctx.Db.Read(s => s.Query("SELECT id, uuid, title, table_name, column_name, period_kind FROM rank_tables WHERE period_kind = 'month' ORDER BY position",
            r => new RankBoard(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), true)));

        var lines = new List<string>();
        foreach (var board in boards)
        {
            var state = ctx.Db.Write(s =>
            {
                // An existing row is left alone, so an interrupted close keeps its cursor and the
                // state read back tells new or resumed work ('running') from finished work.
                s.Exec("INSERT INTO settlements(board_id, period, state, started_ms) VALUES($1, $2, 'running', $3) ON CONFLICT DO NOTHING",
                    board.Id, period, TimeText.ToMs(now));
                return s.Text("SELECT state FROM settlements WHERE board_id = $1 AND period = $2", board.Id, period);
            });
            if (state == "done")
            {
                lines.Add($"{board.Title} {period}: already settled");
                continue;
            }
            // The counts cover this run only; a resumed close reports just the entries that were
            // left.
            var (ranked, posted) = Settle(board, period, rules);
            lines.Add($"{board.Title} {period}: {ranked} ranked, {posted} reward posts");
        }
        var pruned = ctx.Db.Write(s => ReplayStore.PruneMonths(s, now));
        if (pruned > 0) lines.Add($"{pruned} replays of months before the last {ReplayStore.KeptMonths} removed");
        return lines;
    }

    private (int Ranked, int Posted) Settle(RankBoard board, string period, List<Reward> rules)
    {
        int ranked = 0, posted = 0;
        // Taken once per call, so posts from all chunks of this run expire together, while their
        // creation time is set per chunk.
        var expires = TimeText.ToMs(ctx.Now.AddDays(ctx.Options.RankRewardPostDays));
        while (true)
        {
            var done = ctx.Db.Write(s =>
            {
                // Needs the row that Close inserted, hence the [0]. A null score means no entry
                // has been ranked yet.
                var cursor = s.Query("SELECT cursor_score, cursor_seq, cursor_rank FROM settlements WHERE board_id = $1 AND period = $2" + s.Db.LockRow,
                    r => (Score: r.IsDBNull(0) ? (long?)null : r.GetInt64(0), Seq: r.IsDBNull(1) ? 0 : r.GetInt64(1), Rank: r.GetInt64(2)), board.Id, period)[0];
                var chunk = NextChunk(s, board.Id, period, cursor.Score, cursor.Seq);
                // Only an empty chunk finishes a board. With 4500 entries and chunks of 2000, the
                // passes take 2000, 2000, 500 and then 0.
                if (chunk.Count == 0)
                {
                    s.Exec("UPDATE settlements SET state = 'done', finished_ms = $3 WHERE board_id = $1 AND period = $2", board.Id, period, TimeText.ToMs(ctx.Now));
                    return true;
                }
                // Ranks run on from the previous chunk and are never shared: two entries tied at
                // 50 get ranks 1 and 2, the earlier reached_seq first.
                var rank = cursor.Rank;
                var createdMs = TimeText.ToMs(ctx.Now);
                using var result = s.Prepare("INSERT INTO rank_results(board_id, period, account_id, rank, score) VALUES($1, $2, $3, $4, $5) ON CONFLICT DO NOTHING", 5);
                using var post = s.Prepare(
                    "INSERT INTO posts(in_date, kind, title, content, items, target_account_id, rank_board_id, rank_period, rank_type, created_ms, expires_ms) " +
                    "VALUES($1, 2, $2, $3, $4, $5, $6, $7, $8, $9, $10) ON CONFLICT DO NOTHING", 10);
                foreach (var e in chunk)
                {
                    rank++;
                    ranked++;
                    result.Parameters[0].Value = board.Id;
                    result.Parameters[1].Value = period;
                    result.Parameters[2].Value = e.Account;
                    result.Parameters[3].Value = rank;
                    result.Parameters[4].Value = e.Score;
                    result.ExecuteNonQuery();
                    var items = RewardFor(rules, rank);
                    // The rank is already recorded; a player without a reward only goes without a
                    // post.
                    if (items.Count == 0) continue;
                    post.Parameters[0].Value = Ids.NewInDate(ctx.Now);
                    post.Parameters[1].Value = "Monthly ranking reward";
                    post.Parameters[2].Value = string.Create(CultureInfo.InvariantCulture, $"{board.Title} {period}: rank {rank}");
                    post.Parameters[3].Value = ItemGrant.ToStoredJson(items);
                    post.Parameters[4].Value = e.Account;
                    post.Parameters[5].Value = board.Id;
                    post.Parameters[6].Value = period;
                    post.Parameters[7].Value = board.Title;
                    post.Parameters[8].Value = createdMs;
                    post.Parameters[9].Value = expires;
                    // Adds 0 when the post already exists, so posted counts new posts while ranked
                    // counts every entry handled.
                    posted += post.ExecuteNonQuery();
                }
                // Score and sequence are both stored because a chunk can end in the middle of a
                // tie.
                var last = chunk[^1];
                s.Exec("UPDATE settlements SET cursor_score = $3, cursor_seq = $4, cursor_rank = $5 WHERE board_id = $1 AND period = $2",
                    board.Id, period, last.Score, last.Seq, rank);
                return false;
            });
            if (done) return (ranked, posted);
            // Runs outside the transaction, so an exception here keeps the chunk just written and
            // the next close goes on after it.
            AfterChunk?.Invoke();
        }
    }

    /// <summary>The next entries in rank order after the cursor: two index ranges (the rest of the tied
    /// score, then lower scores), so each chunk costs its own size, not its position.</summary>
    private List<(long Account, long Score, long Seq)> NextChunk(DbSession s, long board, string period, long? score, long seq)
    {
        static (long, long, long) Map(System.Data.Common.DbDataReader r) => (r.GetInt64(0), r.GetInt64(1), r.GetInt64(2));
        if (score is null)
            return s.Query("SELECT account_id, score, reached_seq FROM rank_entries WHERE board_id = $1 AND period = $2 ORDER BY score DESC, reached_seq LIMIT $3",
                Map, board, period, ChunkSize);
        // With ChunkSize 3 and the cursor at score 50, seq 7, entries (50, 9), (40, 2), (40, 5)
        // come as one from this query and two from the next, which asks only for the room left.
        var list = s.Query("SELECT account_id, score, reached_seq FROM rank_entries WHERE board_id = $1 AND period = $2 AND score = $3 AND reached_seq > $4 ORDER BY reached_seq LIMIT $5",
            Map, board, period, score, seq, ChunkSize);
        if (list.Count < ChunkSize)
            list.AddRange(s.Query("SELECT account_id, score, reached_seq FROM rank_entries WHERE board_id = $1 AND period = $2 AND score < $3 ORDER BY score DESC, reached_seq LIMIT $4",
                Map, board, period, score, ChunkSize - list.Count));
        return list;
    }

    /// <summary>Every row whose range holds the rank; past rank 100 without such a row, the rows with MinRank -1.</summary>
    private static List<ItemGrant> RewardFor(List<Reward> rules, long rank)
    {
        // Overlapping rows add up: with ranges 1-1 and 1-10, rank 1 receives both items in one
        // post.
        var items = rules.Where(r => r.MinRank >= 1 && r.MinRank <= rank && rank <= r.MaxRank).Select(r => r.Item).ToList();
        // Rank 100 without a matching row gets nothing; rank 101 gets the fallback rows.
        if (items.Count == 0 && rank > 100) items = rules.Where(r => r.MinRank == -1).Select(r => r.Item).ToList();
        return items;
    }

    private static Reward ParseReward(JsonObject row)
    {
        // Accepts a number or numeric text; anything missing or unreadable becomes 0, which makes
        // a Count invalid and a MinRank match no rank.
        static int Int(JsonNode? n) => int.TryParse(n?.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : 0;
        var itemId = row["ItemId"]?.ToString();
        var count = Int(row["Count"]);
        if (!ItemGrant.IsValidItemId(itemId) || count <= 0)
            throw ServiceFault.BadParameter("A RankReward row has no valid ItemId and Count.");
        return new Reward(Int(row["MinRank"]), Int(row["MaxRank"]), new ItemGrant(itemId!, count));
    }
}
