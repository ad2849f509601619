using System.Collections.Concurrent;

namespace BurgerCounter.Service.Accounts;

/// <summary>
/// A server process's short memory of the sessions it has checked, so a player's calls do not each read
/// the session from the database. An entry lives a few seconds at most. Whatever ends a session or changes
/// the account a session names (sign-out, withdrawal, a purge, a new nickname, country or sign-up kind) is
/// forgotten here and told to every other process at once (<see cref="ISessionNotices"/>, over Redis); were that notice lost, the entry
/// would still be gone within its few seconds. Only with Redis: without it every call reads the database.
/// </summary>
internal sealed class SessionCache : IDisposable
{
    private const int MaxEntries = 200_000;

    private readonly ConcurrentDictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    // The sessions remembered per account, so a notice about an account costs its own sessions only.
    private readonly ConcurrentDictionary<long, ConcurrentDictionary<string, byte>> _byAccount = new();
    private readonly ISessionNotices _notices;
    private readonly long _lifetimeMs;
    private readonly bool _listening;
    private readonly object _heardGate = new();
    private int _noticesHeard;
    private long _generation; // moves with every notice applied

    public SessionCache(ISessionNotices notices, TimeSpan lifetime)
    {
        _notices = notices;
        _lifetimeMs = (long)lifetime.TotalMilliseconds;
        // Deaf to the other processes' notices, it must not remember anything.
        _listening = notices.Listen(message =>
        {
            Apply(message);
            lock (_heardGate)
            {
                _noticesHeard++;
                Monitor.PulseAll(_heardGate);
            }
        });
    }


    private sealed record Entry(Account Account, long ExpiresMs, long CachedMs);

    /// <summary>Notices received from Redis (this process's own included); tests wait on it.</summary>
    internal int NoticesHeard
    {
        get { lock (_heardGate) return _noticesHeard; }
    }

    /// <summary>Blocks until more than <paramref name="count"/> notices have been heard, or the timeout passes.</summary>
    internal bool WaitForNoticesBeyond(int count, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_heardGate)
        {
            while (_noticesHeard <= count)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_heardGate, left)) return _noticesHeard > count;
            }
            return true;
        }
    }

    public (Account Account, long ExpiresMs)? Find(string tokenHash, long nowMs)
    {
        if (_entries.TryGetValue(tokenHash, out var e) && nowMs >= e.CachedMs && nowMs - e.CachedMs < _lifetimeMs)
        {
            Interlocked.Increment(ref _hits);
            return (e.Account, e.ExpiresMs);
        }
        Interlocked.Increment(ref _misses);
        return null;
    }

    private long _hits;
    private long _misses;

    /// <summary>Sessions found here, and those read from the database instead, since the start (for the metrics).</summary>
    public (long Hits, long Misses) Lookups => (Interlocked.Read(ref _hits), Interlocked.Read(ref _misses));

    /// <summary>Taken before a session is read from the database and handed to <see cref="Remember"/>.</summary>
    public long Generation => Interlocked.Read(ref _generation);

    /// <summary>Remembers a session read from the database, unless a notice came in since the read began
    /// (the read may predate what the notice told).</summary>
    public void Remember(string tokenHash, Account account, long expiresMs, long nowMs, long generation)
    {
        if (!_listening || Generation != generation) return;
        if (_entries.Count >= MaxEntries)
        {
            _entries.Clear();
            _byAccount.Clear();
        }
        _entries[tokenHash] = new Entry(account, expiresMs, nowMs);
        _byAccount.GetOrAdd(account.Id, _ => new ConcurrentDictionary<string, byte>(StringComparer.Ordinal))[tokenHash] = 0;
    }

    /// <summary>The session ended.</summary>
    public void Ended(string tokenHash) => Tell("t:" + tokenHash);

    /// <summary>The account changed or its sessions ended.</summary>
    public void Changed(long accountId) => Tell("a:" + accountId.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Accounts were deleted.</summary>
    public void Purged() => Tell("*");

    public void Dispose()
    {
        if (_listening) _notices.Stop();
    }

    private void Tell(string message)
    {
        Apply(message);
        // A notice not sent: other processes forget the entry within seconds.
        _notices.Tell(message);
    }

    private void Apply(string message)
    {
        Interlocked.Increment(ref _generation);
        if (message == "*")
        {
            _entries.Clear();
            _byAccount.Clear();
        }
        else if (message.StartsWith("t:", StringComparison.Ordinal))
        {
            if (_entries.TryRemove(message[2..], out var gone) && _byAccount.TryGetValue(gone.Account.Id, out var tokens)) tokens.TryRemove(message[2..], out _);
        }
        else if (message.StartsWith("a:", StringComparison.Ordinal) && long.TryParse(message.AsSpan(2), System.Globalization.CultureInfo.InvariantCulture, out var id)
                 && _byAccount.TryRemove(id, out var sessions))
        {
            foreach (var key in sessions.Keys) _entries.TryRemove(key, out _);
        }
    }
}
