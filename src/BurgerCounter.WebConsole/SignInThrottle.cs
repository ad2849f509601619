using System.Threading.RateLimiting;

namespace BurgerCounter.WebConsole;

/// <summary>Sign-in attempts allowed per address and per operator name in a minute; the rest are refused before a
/// password is checked. Counted in each process (as the server's other rates are).</summary>
public sealed class SignInThrottle : IDisposable
{
    public const int PerName = 5;
    public const int PerAddress = 20;

    private readonly PartitionedRateLimiter<string> _limiter = PartitionedRateLimiter.Create<string, string>(key =>
        RateLimitPartition.GetFixedWindowLimiter(key, k => new FixedWindowRateLimiterOptions
        {
            PermitLimit = k.StartsWith("n:", StringComparison.Ordinal) ? PerName : PerAddress,
            Window = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
        }));

    public bool Admit(string? address, string? name)
    {
        using var byAddress = _limiter.AttemptAcquire("a:" + (address ?? "unknown"));
        using var byName = _limiter.AttemptAcquire("n:" + (name ?? "").ToLowerInvariant());
        return byAddress.IsAcquired && byName.IsAcquired;
    }

    public void Dispose() => _limiter.Dispose();
}
