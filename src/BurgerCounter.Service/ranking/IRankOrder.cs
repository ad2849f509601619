namespace BurgerCounter.Service.Ranking;

/// <summary>
/// Where a board's order is kept for answering: the database index for lists, with an in-memory
/// order-statistic tree for own ranks (embedded), or Redis sorted sets shared by every server process.
/// The database stays the record of truth; an order is told of every committed change.
/// </summary>
internal interface IRankOrder : IDisposable
{
    /// <summary>Entries <paramref name="offset"/> onwards, best first.</summary>
    List<RankRow> Top(RankBoard board, string period, int offset, int limit);

    /// <summary>The account's 0-based index and score (null when it has no entry) and the board's size.</summary>
    ((long Index, long Score)? Mine, long Total) Position(RankBoard board, string period, long accountId);

    /// <summary>A score write has been committed.</summary>
    void Changed(RankChange change);

    /// <summary>Accounts were deleted with their entries: every kept order must be rebuilt.</summary>
    void Purged();

    /// <summary>Whether the order's store answers (a server's readiness).</summary>
    bool IsReady();
}
