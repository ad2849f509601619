using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace BurgerCounter.Client;

/// <summary>
/// The desktop's stand-in for a platform store: it issues the receipt of a completed purchase in the
/// layout the game reads ("Store", "TransactionID", "Payload" holding "json" and "signature"). The
/// signature is an HMAC-SHA256 of the purchase data text under the receipt key; the service verifies it,
/// the package and the product, and credits each order once.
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

    /// <summary>Makes a receipt; a new random order id is made when none is given. The price (currency code
    /// and amount) is part of the signed purchase data, so a changed price breaks the signature.</summary>
    public string Sign(string productId, string packageId, string? orderId = null, string currencyCode = "USD", decimal price = 0, int purchaseState = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(productId);
        ArgumentException.ThrowIfNullOrEmpty(packageId);
        orderId ??= "LT." + Hex(8) + "-" + Hex(8);
        var purchase = new JsonObject
        {
            ["orderId"] = orderId,
            ["packageName"] = packageId,
            ["productId"] = productId,
            ["purchaseTime"] = new DateTimeOffset(DateTime.SpecifyKind(_clock(), DateTimeKind.Utc)).ToUnixTimeMilliseconds(),
            ["purchaseState"] = purchaseState,
            ["purchaseToken"] = Hex(24),
            ["priceCurrencyCode"] = currencyCode,
            ["priceAmountMicros"] = decimal.ToInt64(decimal.Round(price * 1_000_000m)),
        };
        var json = purchase.ToJsonString();
        var payload = new JsonObject { ["json"] = json, ["signature"] = SignatureOf(json, _key) };
        return new JsonObject { ["Store"] = Store, ["TransactionID"] = orderId, ["Payload"] = payload.ToJsonString() }.ToJsonString();
    }

    private static string Hex(int bytes) => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(bytes));

    /// <summary>Base64 of HMAC-SHA256(key, UTF-8 of the purchase data text).</summary>
    public static string SignatureOf(string json, string key) =>
        Convert.ToBase64String(HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(json)));

    /// <summary>Whether a signature is the one of this purchase data text, compared in constant time.</summary>
    public static bool Verify(string json, string? signature, string key)
    {
        if (string.IsNullOrEmpty(signature)) return false;
        byte[] given;
        try { given = Convert.FromBase64String(signature); }
        catch (FormatException) { return false; }
        var expected = HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(json));
        return CryptographicOperations.FixedTimeEquals(given, expected);
    }
}
