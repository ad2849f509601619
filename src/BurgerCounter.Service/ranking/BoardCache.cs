namespace BurgerCounter.Service.Ranking;

/// <summary>
/// The in-memory order of one board and period, with the database version it reflects. Every score
/// write bumps the version in the same transaction; a cache whose version differs from the file's
/// (a write from another process, a purge) is reloaded before it answers.
/// </summary>
internal sealed class BoardCache
{
    public object Lock { get; } = new();
    public long Version { get; set; } = -1;
    public OrderStatisticTree? Tree { get; set; }

    public void Invalidate()
    {
        lock (Lock)
        {
            Tree = null;
            Version = -1;
        }
    }
}
