using BurgerCounter.Service.Storage;
using Npgsql;

namespace BurgerCounter.Service.Postgres;

/// <summary>The server's storage: PostgreSQL, the record of truth several processes share, and with it (when
/// configured) Redis for the boards' copies and the sessions' notices.</summary>
internal sealed class PostgresStorage : StorageAdapter
{
    public override Database OpenDatabase(ServiceOptions options) => new PostgresDatabase(options.PostgresConnectionString!) { WriteFault = options.WriteFault };

    public override ISharedStore? OpenShared(ServiceOptions options, ServiceContext ctx) => string.IsNullOrEmpty(options.RedisConfiguration)
        ? null
        : new RedisLink(options.RedisConfiguration, options.RedisKeyPrefix, ctx.Warn, ctx.Info);

    public override bool IsUnreachable(Exception e) => e switch
    {
        PostgresException p => p.SqlState is PostgresErrorCodes.CannotConnectNow or PostgresErrorCodes.AdminShutdown or PostgresErrorCodes.TooManyConnections
                               || p.SqlState.StartsWith("08", StringComparison.Ordinal),
        NpgsqlException n => n.InnerException is System.Net.Sockets.SocketException or IOException or TimeoutException || n.IsTransient,
        _ => false,
    };
}
