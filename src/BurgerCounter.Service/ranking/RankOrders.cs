using BurgerCounter.Service.Storage;

namespace BurgerCounter.Service.Ranking;

/// <summary>Chooses the order a service answers its boards from.</summary>
internal static class RankOrders
{
    public static IRankOrder Open(ServiceContext ctx, ISharedStore? shared) => shared?.OpenRankOrder(ctx) ?? new MemoryRankOrder(ctx);
}
