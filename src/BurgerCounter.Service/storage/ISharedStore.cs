using BurgerCounter.Service.Accounts;
using BurgerCounter.Service.Ranking;

namespace BurgerCounter.Service.Storage;

/// <summary>What every process of a service shares beside its database (the server's Redis): the boards' copies
/// and the notices that keep each process's memory of sessions true. The database stays the record of truth.</summary>
internal interface ISharedStore : IDisposable
{
    /// <summary>The order the boards are answered from.</summary>
    IRankOrder OpenRankOrder(ServiceContext ctx);

    /// <summary>The channel the processes tell each other of changed sessions on.</summary>
    ISessionNotices OpenSessionNotices();

    /// <summary>Whether the store is connected now.</summary>
    bool IsConnected { get; }

    /// <summary>Whether the exception is the store's own failure (answered "503" as the database's would be).</summary>
    bool IsFault(Exception e);
}
