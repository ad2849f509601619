using System.Globalization;
using BurgerCounter.Rules;
using BurgerCounter.Service.Storage;

namespace BurgerCounter.Service.Ranking;

/// <summary>
/// The replays behind the board entries: one per account, board and period (the best play of a score board,
/// the latest win of the star board), compressed; the winning plays the star board has counted, so none counts
/// twice; and the refused replays, for the operator.
/// </summary>
internal static class ReplayStore
{
    /// <summary>Monthly replays are kept this many months back; older ones go when a month is closed.</summary>
    public const int KeptMonths = 3;

    public static (long Score, string Digest)? Stored(DbSession s, long board, string period, long account) =>
        s.Query("SELECT score, digest FROM rank_replays WHERE board_id = $1 AND period = $2 AND account_id = $3",
            r => (r.GetInt64(0), r.GetString(1)), board, period, account) is [var one] ? one : null;

    /// <summary>Puts the replay behind the entry in place of the one there.</summary>
    public static void Keep(DbSession s, long board, string period, long account, CheckedReplay replay, long score, DateTime now)
    {
        s.Exec("INSERT INTO rank_replays(board_id, period, account_id, score, digest, replay, created_ms) VALUES($1, $2, $3, $4, $5, $6, $7) " +
               "ON CONFLICT(board_id, period, account_id) DO UPDATE SET score = excluded.score, digest = excluded.digest, replay = excluded.replay, created_ms = excluded.created_ms",
            board, period, account, score, replay.Digest, replay.Stored, TimeText.ToMs(now));
    }

    /// <summary>The entry no longer rests on a replay (an unverified write replaced its score).</summary>
    public static void Forget(DbSession s, long board, string period, long account) =>
        s.Exec("DELETE FROM rank_replays WHERE board_id = $1 AND period = $2 AND account_id = $3", board, period, account);

    /// <summary>Counts a winning play once; false when the account has had it counted already.</summary>
    public static bool CountWin(DbSession s, long account, string digest, DateTime now) =>
        s.Exec("INSERT INTO replay_wins(account_id, digest, created_ms) VALUES($1, $2, $3) ON CONFLICT(account_id, digest) DO NOTHING",
            account, digest, TimeText.ToMs(now)) == 1;

    /// <summary>The stored replay behind an account's entry, as JSON text; null when there is none.</summary>
    public static (string Json, long Score)? Read(DbSession s, long board, string period, long account)
    {
        var found = s.Query("SELECT replay, score FROM rank_replays WHERE board_id = $1 AND period = $2 AND account_id = $3",
            r => (Bytes: r.GetFieldValue<byte[]>(0), Score: r.GetInt64(1)), board, period, account);
        if (found.Count == 0) return null;
        return (ReplayFile.Write(ReplayFile.Read(found[0].Bytes)), found[0].Score);
    }

    /// <summary>SQL: whether a replay stands behind the rank entry <c>e</c> (a rank_entries row in the query).</summary>
    public const string BehindEntry = "EXISTS(SELECT 1 FROM rank_replays r WHERE r.board_id = e.board_id AND r.period = e.period AND r.account_id = e.account_id)";

    /// <summary>Drops the monthly replays of months before the ones kept.</summary>
    public static int PruneMonths(DbSession s, DateTime now)
    {
        var oldest = new DateTime(now.Year, now.Month, 1, 0, 0, 0, DateTimeKind.Utc).AddMonths(-(KeptMonths - 1));
        return s.Exec("DELETE FROM rank_replays WHERE period <> $1 AND period < $2", RankBoardDefinitions.AllTimePeriod, TimeText.Month(oldest));
    }

    public static void Refused(DbSession s, long account, string board, string problem, string message, DateTime now) =>
        s.Exec("INSERT INTO replay_refusals(account_id, board, problem, message, at_ms) VALUES($1, $2, $3, $4, $5)",
            account, board, problem, message.Length > 500 ? message[..500] : message, TimeText.ToMs(now));

    /// <summary>Accounts with refused replays, most refusals first: one line each with the last refusal.</summary>
    public static List<string> RefusalLines(DbSession s, int limit)
    {
        var lines = s.Query(
            "SELECT a.gamer_id, a.nickname, COUNT(*), MAX(f.at_ms), " +
            "(SELECT g.problem || ': ' || g.message FROM replay_refusals g WHERE g.account_id = f.account_id ORDER BY g.at_ms DESC, g.id DESC LIMIT 1) " +
            "FROM replay_refusals f JOIN accounts a ON a.id = f.account_id GROUP BY f.account_id, a.gamer_id, a.nickname ORDER BY COUNT(*) DESC, MAX(f.at_ms) DESC LIMIT $1",
            r => string.Create(CultureInfo.InvariantCulture,
                $"{r.GetString(0)}  {(r.IsDBNull(1) ? "-" : r.GetString(1))}  {r.GetInt64(2)} refused, last {TimeText.IsoMs(r.GetInt64(3))}  {(r.IsDBNull(4) ? "" : r.GetString(4))}"),
            limit);
        if (lines.Count == 0) lines.Add("no refused replays");
        return lines;
    }
}
