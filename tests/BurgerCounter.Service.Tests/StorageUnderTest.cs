namespace BurgerCounter.Service.Tests;

/// <summary>The storage this suite runs on: the fixture's own SQLite file. The server's test project
/// compiles the same suite with its own version of this class, on PostgreSQL and Redis.</summary>
internal sealed class StorageUnderTest : IDisposable
{
    public string? PostgresConnectionString => null;
    public string? RedisConfiguration => null;
    public string? RedisKeyPrefix => null;

    public static StorageUnderTest Open() => new();

    public void Dispose()
    {
    }
}
