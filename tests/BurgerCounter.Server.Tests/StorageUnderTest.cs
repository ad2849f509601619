using BurgerCounter.TestSupport;
using Npgsql;
using StackExchange.Redis;

namespace BurgerCounter.Service.Tests;

/// <summary>
/// The storage the service's suite runs on here: PostgreSQL and Redis, as the server uses them. Each
/// fixture gets its own schema and its own Redis key prefix, both removed afterwards. The two are named
/// by environment variables (.ci/run starts both and sets them), else started for the test run where they
/// are installed (<see cref="LocalServices"/>); without them every test of this project is skipped with the reason.
/// </summary>
internal sealed class StorageUnderTest : IDisposable
{
    public const string PostgresVariable = LocalServices.PostgresVariable;
    public const string RedisVariable = LocalServices.RedisVariable;

    private static readonly Lazy<string?> Unavailable = new(Probe);
    private static NpgsqlDataSource? _admin;
    private static ConnectionMultiplexer? _redis;

    private readonly string _schema;
    private readonly bool _owns;

    private StorageUnderTest(string schema, string connectionString, string? redis, string prefix, bool owns = true)
    {
        _schema = schema;
        _owns = owns;
        PostgresConnectionString = connectionString;
        RedisConfiguration = redis;
        RedisKeyPrefix = prefix;
    }

    /// <summary>Why the tests cannot run here, or null when PostgreSQL and Redis answer.</summary>
    public static string? SkipReason => Unavailable.Value;

    public string? PostgresConnectionString { get; }
    public string? RedisConfiguration { get; }
    public string? RedisKeyPrefix { get; }

    public static StorageUnderTest Open()
    {
        if (SkipReason is { } reason) throw new InvalidOperationException(reason);
        var id = Guid.NewGuid().ToString("N")[..16];
        var schema = "t_" + id;
        using (var cmd = _admin!.CreateCommand("CREATE SCHEMA " + schema)) cmd.ExecuteNonQuery();
        var connection = new NpgsqlConnectionStringBuilder(LocalServices.Postgres) { SearchPath = schema, MaxPoolSize = 20 };
        return new StorageUnderTest(schema, connection.ConnectionString, LocalServices.Redis!, "t:" + id + ":");
    }

    /// <summary>The same database without Redis: a process whose changes never reach the board copies.</summary>
    public StorageUnderTest WithoutRedis() => new(_schema, PostgresConnectionString!, null, RedisKeyPrefix!, owns: false);

    /// <summary>Removes every Redis key of this storage, as a Redis restarted without its data would.</summary>
    public void DeleteRedisKeys()
    {
        foreach (var endpoint in _redis!.GetEndPoints())
        {
            var keys = _redis.GetServer(endpoint).Keys(pattern: RedisKeyPrefix + "*").ToArray();
            if (keys.Length > 0) _redis.GetDatabase().KeyDelete(keys);
        }
    }

    public void Dispose()
    {
        if (!_owns) return;
        using (var cmd = _admin!.CreateCommand("DROP SCHEMA " + _schema + " CASCADE")) cmd.ExecuteNonQuery();
        DeleteRedisKeys();
    }

    private static string? Probe()
    {
        if (LocalServices.WhyNot is { } why) return why;
        var postgres = LocalServices.Postgres!;
        var redis = LocalServices.Redis!;
        try
        {
            _admin = NpgsqlDataSource.Create(new NpgsqlConnectionStringBuilder(postgres) { Timeout = 5 });
            using (var cmd = _admin.CreateCommand("SELECT 1")) cmd.ExecuteScalar();
        }
        catch (Exception e) when (e is NpgsqlException or ArgumentException or TimeoutException)
        {
            return "PostgreSQL cannot be reached: " + e.Message;
        }
        try
        {
            var options = ConfigurationOptions.Parse(redis);
            options.ConnectTimeout = 5000;
            _redis = ConnectionMultiplexer.Connect(options);
            _redis.GetDatabase().Ping();
        }
        catch (Exception e) when (e is RedisException or ArgumentException or TimeoutException)
        {
            return "Redis cannot be reached: " + e.Message;
        }
        return null;
    }
}
