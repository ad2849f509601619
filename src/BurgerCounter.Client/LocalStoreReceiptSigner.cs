using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace BurgerCounter.Client;

/// <summary>
/// The desktop's stand-in for a platform store: it signs a receipt for a completed purchase. The service
/// verifies the signature, the product and the package, and credits each transaction id once.
/// </summary>
public sealed class LocalStoreReceiptSigner
{
    public const string Store = "burgercounter-local-store";

    private readonly string _key;
    private readonly Func<DateTime> _clock;

    public LocalStoreReceiptSigner(string signingKey, Func<DateTime>? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(signingKey);
        _key = signingKey;
        _clock = clock ?? (() => DateTime.UtcNow);
    }

    /// <summary>Signs a receipt; a new random transaction id is made when none is given. Receipts stay
    /// valid long enough (a year by default) for the game to re-submit a stored purchase later.</summary>
    public string Sign(string productId, string packageId, string? transactionId = null, TimeSpan? lifetime = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(productId);
        ArgumentException.ThrowIfNullOrEmpty(packageId);
        var now = new DateTimeOffset(DateTime.SpecifyKind(_clock(), DateTimeKind.Utc));
        var payload = new JsonObject
        {
            ["store"] = Store,
            ["packageId"] = packageId,
            ["productId"] = productId,
            ["transactionId"] = transactionId ?? "LT-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12)),
            ["purchaseTime"] = now.ToUnixTimeSeconds(),
            ["exp"] = now.Add(lifetime ?? TimeSpan.FromDays(365)).ToUnixTimeSeconds(),
        };
        return SignedToken.Sign(payload, _key);
    }
}
