/*
 * Holds the current id and its history in fields under one lock, with the same retiring rule as
 * the file store through GuestIdHistory.With.
 */
namespace BurgerCounter.Client;

/// <summary>A guest id kept for the run only (tests, benchmarks).</summary>
public sealed class MemoryGuestIdStore : IGuestIdStore
{
    private readonly object _lock = new();
    private string? _guestId;
    private List<string> _history = [];

    public string? Load()
    {
        lock (_lock) return _guestId;
    }

    public void Save(string guestId)
    {
        lock (_lock)
        {
            _history = GuestIdHistory.With(_history, _guestId, guestId);
            _guestId = guestId;
        }
    }

    public void Delete()
    {
        lock (_lock)
        {
            _history = GuestIdHistory.With(_history, _guestId, null);
            _guestId = null;
        }
    }

    public void Forget(string guestId)
    {
        lock (_lock)
        {
            _history.Remove(guestId);
            if (_guestId == guestId) _guestId = null;
        }
    }

    public IReadOnlyList<string> History
    {
        // A copy is handed out because Forget removes from the list in place, which could break a
        // caller still enumerating it outside the lock.
        get { lock (_lock) return _history.ToList(); }
    }
}
