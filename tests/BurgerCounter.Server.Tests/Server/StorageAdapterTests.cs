using BurgerCounter.Service.Postgres;
using BurgerCounter.Service.Sqlite;
using BurgerCounter.Service.Storage;

namespace BurgerCounter.Service.Tests.Server;

/// <summary>The core finds its storage adapters by name (it cannot reference them): the names are the adapters' own,
/// and the options choose between them.</summary>
public sealed class StorageAdapterTests
{
    [Xunit.Fact]
    public void The_options_choose_the_adapter_and_its_name_is_its_type()
    {
        Assert.Equal(StorageAdapter.SqliteType, typeof(SqliteStorage).FullName + ", " + typeof(SqliteStorage).Assembly.GetName().Name);
        Assert.Equal(StorageAdapter.PostgresType, typeof(PostgresStorage).FullName + ", " + typeof(PostgresStorage).Assembly.GetName().Name);
        Assert.IsType<SqliteStorage>(StorageAdapter.For(new ServiceOptions { DatabasePath = "backend.db" }));
        Assert.IsType<PostgresStorage>(StorageAdapter.For(new ServiceOptions { DatabasePath = "backend.db", PostgresConnectionString = "Host=127.0.0.1" }));
        Assert.IsType<SqliteStorage>(StorageAdapter.File);
    }
}
