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
            // Applied and, for this process's own notice, remembered again as one step: no other notice between.
            lock (_applyGate)
            {
                Apply(message);
                Rewritten(message);
            }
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

    /// <summary>The account changed, and this process wrote the change (<paramref name="written"/>, the account as
    /// its statement left it, read from the database since <paramref name="generation"/> was taken). Every process
    /// forgets the account's sessions; this one remembers its own again with the written account once its notice
    /// has come back, unless any other notice came in meanwhile.</summary>
    public void Changed(Account written, long generation)
    {
        var message = "a:" + written.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_listening && Generation == generation && _byAccount.TryGetValue(written.Id, out var tokens))
        {
            var mine = new List<(string Key, Entry Entry)>();
            foreach (var key in tokens.Keys)
                if (_entries.TryGetValue(key, out var e)) mine.Add((key, e with { Account = written }));
            if (_rewrites.Count >= MaxEntries) _rewrites.Clear();
            // The generation once this process's own notice is applied here and has come back from Redis.
            if (mine.Count > 0) _rewrites[message] = (mine, generation + 2);
        }
        Tell(message);
    }

    // Sessions to remember again when the notice (the key) comes back: at most one pending rewrite per account.
    private readonly ConcurrentDictionary<string, (List<(string Key, Entry Entry)> Entries, long Generation)> _rewrites = new(StringComparer.Ordinal);

    private void Rewritten(string message)
    {
        if (!_rewrites.TryRemove(message, out var rewrite) || Generation != rewrite.Generation) return;
        foreach (var (key, entry) in rewrite.Entries)
        {
            _entries[key] = entry;
            _byAccount.GetOrAdd(entry.Account.Id, _ => new ConcurrentDictionary<string, byte>(StringComparer.Ordinal))[key] = 0;
        }
    }

    /// <summary>Accounts were deleted.</summary>
    public void Purged() => Tell("*");

    public void Dispose()
    {
        if (_listening) _notices.Stop();
    }

    private void Tell(string message)
    {
        Apply(message);
        // Not sent: other processes forget the entry within seconds; no notice comes back to remember it again by.
        if (!_notices.Tell(message)) _rewrites.TryRemove(message, out _);
    }

    private readonly object _applyGate = new();

    private void Apply(string message)
    {
        lock (_applyGate) ApplyLocked(message);
    }

    private void ApplyLocked(string message)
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
