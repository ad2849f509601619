using BurgerCounter.Service.Storage;

namespace BurgerCounter.Service.Ranking;

/// <summary>Chooses the order a service answers its boards from.</summary>
internal static class RankOrders
{
    public static IRankOrder Open(ServiceContext ctx)
    {
        if (string.IsNullOrEmpty(ctx.Options.RedisConfiguration)) return new MemoryRankOrder(ctx);
        if (ctx.Db.Kind != StorageKind.Postgres)
            throw new ArgumentException("Redis leaderboards are for the server: set PostgresConnectionString as well.", nameof(ctx));
        return new RedisRankOrder(ctx, ctx.Options.RedisConfiguration, ctx.Options.RedisKeyPrefix);
    }
}
