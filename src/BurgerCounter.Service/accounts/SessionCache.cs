using System.Collections.Concurrent;
using BurgerCounter.Service.Storage;
using StackExchange.Redis;

namespace BurgerCounter.Service.Accounts;

/// <summary>
/// A server process's short memory of the sessions it has checked, so a player's calls do not each read
/// the session from the database. An entry lives a few seconds at most. Whatever ends a session or changes
/// the account a session names (sign-out, withdrawal, a purge, a new nickname, country or sign-up kind) is
/// forgotten here and told to every other process over Redis at once; were that notice lost, the entry
/// would still be gone within its few seconds. Only with Redis: without it every call reads the database.
/// </summary>
internal sealed class SessionCache : IDisposable
{
    private const int MaxEntries = 200_000;

    private readonly ConcurrentDictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly RedisLink _redis;
    private readonly RedisChannel _channel;
    private readonly long _lifetimeMs;
    private readonly Action<string> _warn;
    private readonly bool _listening;
    private int _noticesHeard;

    public SessionCache(RedisLink redis, TimeSpan lifetime, Action<string> warn)
    {
        _redis = redis;
        _lifetimeMs = (long)lifetime.TotalMilliseconds;
        _warn = warn;
        _channel = RedisChannel.Literal(redis.Prefix + "sessions");
        try
        {
            _redis.Subscriber.Subscribe(_channel, (_, message) =>
            {
                Apply(message.ToString());
                Interlocked.Increment(ref _noticesHeard);
            });
            _listening = true;
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            // Deaf to the other processes' notices, it must not remember anything.
            _warn($"session notices cannot be heard ({e.GetType().Name}); sessions are read from the database");
        }
    }


    private sealed record Entry(Account Account, long ExpiresMs, long CachedMs);

    /// <summary>Notices received from Redis (this process's own included); tests wait on it.</summary>
    internal int NoticesHeard => Volatile.Read(ref _noticesHeard);

    public (Account Account, long ExpiresMs)? Find(string tokenHash, long nowMs) =>
        _entries.TryGetValue(tokenHash, out var e) && nowMs >= e.CachedMs && nowMs - e.CachedMs < _lifetimeMs ? (e.Account, e.ExpiresMs) : null;

    public void Remember(string tokenHash, Account account, long expiresMs, long nowMs)
    {
        if (!_listening) return;
        if (_entries.Count >= MaxEntries) _entries.Clear();
        _entries[tokenHash] = new Entry(account, expiresMs, nowMs);
    }

    /// <summary>The session ended.</summary>
    public void Ended(string tokenHash) => Tell("t:" + tokenHash);

    /// <summary>The account changed or its sessions ended.</summary>
    public void Changed(long accountId) => Tell("a:" + accountId.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Accounts were deleted.</summary>
    public void Purged() => Tell("*");

    public void Dispose()
    {
        if (!_listening) return;
        try { _redis.Subscriber.Unsubscribe(_channel); }
        catch (Exception e) when (e is RedisException or TimeoutException) { }
    }

    private void Tell(string message)
    {
        Apply(message);
        try
        {
            _redis.Subscriber.Publish(_channel, message);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            _warn($"session notice not sent ({e.GetType().Name}); other processes forget the entry within seconds");
        }
    }

    private void Apply(string message)
    {
        if (message == "*") _entries.Clear();
        else if (message.StartsWith("t:", StringComparison.Ordinal)) _entries.TryRemove(message[2..], out _);
        else if (message.StartsWith("a:", StringComparison.Ordinal) && long.TryParse(message.AsSpan(2), System.Globalization.CultureInfo.InvariantCulture, out var id))
            foreach (var (key, entry) in _entries)
                if (entry.Account.Id == id) _entries.TryRemove(key, out _);
    }
}
