using StackExchange.Redis;

namespace BurgerCounter.Service.Storage;

/// <summary>The server's one connection to Redis (the boards' copies and the session notices). It opens
/// even while Redis is down and fails calls at once then: callers fall back to the database.</summary>
internal sealed class RedisLink : IDisposable
{
    private readonly ConnectionMultiplexer _redis;

    public RedisLink(string configuration, string prefix)
    {
        Prefix = prefix;
        var options = ConfigurationOptions.Parse(configuration);
        options.AbortOnConnectFail = false;
        options.BacklogPolicy = BacklogPolicy.FailFast;
        _redis = ConnectionMultiplexer.Connect(options);
    }

    /// <summary>Starts every key and channel name, so several services (or test runs) can share one Redis.</summary>
    public string Prefix { get; }

    public IDatabase Db => _redis.GetDatabase();

    public ISubscriber Subscriber => _redis.GetSubscriber();

    public bool IsConnected => _redis.IsConnected;

    public void Dispose() => _redis.Dispose();
}
