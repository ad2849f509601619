using BurgerCounter.Service.Accounts;
using BurgerCounter.Service.Ranking;
using BurgerCounter.Service.Storage;
using StackExchange.Redis;

namespace BurgerCounter.Service.Postgres;

/// <summary>The server's one connection to Redis (the boards' copies and the session notices). It opens
/// even while Redis is down and fails calls at once then: callers fall back to the database. An outage is
/// logged once when it starts and once when Redis answers again, however many calls meet it meanwhile.</summary>
internal sealed class RedisLink : ISharedStore
{
    private readonly ConnectionMultiplexer _redis;
    private readonly Action<string> _warn;
    private readonly Action<string> _info;
    private int _down;

    public RedisLink(string configuration, string prefix, Action<string>? warn = null, Action<string>? info = null)
    {
        Prefix = prefix;
        _warn = warn ?? (_ => { });
        _info = info ?? (_ => { });
        var options = ConfigurationOptions.Parse(configuration);
        options.AbortOnConnectFail = false;
        options.BacklogPolicy = BacklogPolicy.FailFast;
        _redis = ConnectionMultiplexer.Connect(options);
        _redis.ConnectionFailed += (_, e) => Failed($"connection lost: {e.FailureType}");
        _redis.ConnectionRestored += (_, _) => Working();
    }

    /// <summary>Starts every key and channel name, so several services (or test runs) can share one Redis.</summary>
    public string Prefix { get; }

    public IDatabase Db => _redis.GetDatabase();

    public ISubscriber Subscriber => _redis.GetSubscriber();

    public bool IsConnected => _redis.IsConnected;

    /// <summary>A call to Redis failed: the first failure of an outage is logged, with what the service does meanwhile.</summary>
    public void Failed(string what)
    {
        if (Interlocked.Exchange(ref _down, 1) == 0)
            _warn($"Redis cannot be reached ({what}): leaderboards are answered and sessions read from the database until it answers again");
    }

    public void Failed(Exception e) => Failed(e.GetType().Name);

    /// <summary>A call to Redis succeeded: the end of an outage is logged once.</summary>
    public void Working()
    {
        if (Volatile.Read(ref _down) == 1 && Interlocked.Exchange(ref _down, 0) == 1)
            _info("Redis answers again: leaderboard copies catch up on their next reads");
    }

    public IRankOrder OpenRankOrder(ServiceContext ctx) => new RedisRankOrder(ctx, this);

    public ISessionNotices OpenSessionNotices() => new RedisSessionNotices(this);

    public bool IsFault(Exception e) => e is RedisException;

    public void Dispose() => _redis.Dispose();
}
