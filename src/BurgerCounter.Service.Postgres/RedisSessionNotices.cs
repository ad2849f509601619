/*
 * Passes session messages between processes sharing a Redis prefix: Tell publishes on the channel
 * Listen subscribes to, and each turns a Redis error or timeout into false instead of throwing.
 */
using BurgerCounter.Service.Accounts;
using StackExchange.Redis;

namespace BurgerCounter.Service.Postgres;

/// <summary>The sessions' notices as one Redis channel (publish and subscribe); a failure is the link's to report.</summary>
internal sealed class RedisSessionNotices(RedisLink redis) : ISessionNotices
{
    /// <summary>
    /// Literal, so pattern characters in the prefix match only themselves.
    /// </summary>
    private readonly RedisChannel _channel = RedisChannel.Literal(redis.Prefix + "sessions");

    public bool Listen(Action<string> heard)
    {
        try
        {
            redis.Subscriber.Subscribe(_channel, (_, message) => heard(message.ToString()));
            return true;
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            redis.Failed(e);
            return false;
        }
    }

    public bool Tell(string message)
    {
        try
        {
            // The receiver count is dropped: true means Redis took the message, even if nobody was
            // listening.
            redis.Subscriber.Publish(_channel, message);
            redis.Working();
            return true;
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            redis.Failed(e);
            return false;
        }
    }

    public void Stop()
    {
        // Without a handler argument, this removes every handler this connection has on the
        // channel.
        try { redis.Subscriber.Unsubscribe(_channel); }
        catch (Exception e) when (e is RedisException or TimeoutException) { }
    }
}
