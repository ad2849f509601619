/*
 * Sign and Verify share one key and one text form: the MAC covers the encoded payload text, so
 * Verify checks it as received and never re-serialises the JSON. Verify goes from shape to
 * signature to payload to expiry, so no JSON is parsed before the MAC matches.
 */
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace BurgerCounter.Client;

/// <summary>
/// Compact signed tokens: base64url(payload JSON) "." base64url(HMAC-SHA256(key, first part)).
/// The payload carries "exp" (unix seconds); verification checks the signature in constant time first.
/// </summary>
internal static class SignedToken
{
    public static string Sign(JsonObject payload, string key)
    {
        var body = Base64Url.EncodeToString(Encoding.UTF8.GetBytes(payload.ToJsonString()));
        var mac = HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.ASCII.GetBytes(body));
        return body + "." + Base64Url.EncodeToString(mac);
    }

    public enum Outcome { Valid, Malformed, BadSignature, Expired }

    /// <summary>
    /// Callers must test the outcome, not the payload: an Expired token still fills it.
    /// </summary>
    public static Outcome Verify(string? token, string key, DateTime nowUtc, out JsonObject? payload)
    {
        payload = null;
        if (string.IsNullOrEmpty(token) || token.Length > 8192) return Outcome.Malformed;
        var dot = token.IndexOf('.');
        // Exactly one dot is allowed, and not in first place: "abc" gives -1, and "a.b.c" gives 1
        // against 3.
        if (dot <= 0 || dot != token.LastIndexOf('.')) return Outcome.Malformed;
        var body = token[..dot];
        byte[] given;
        try { given = Base64Url.DecodeFromChars(token.AsSpan(dot + 1)); }
        catch (FormatException) { return Outcome.Malformed; }
        var expected = HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.ASCII.GetBytes(body));
        if (!CryptographicOperations.FixedTimeEquals(given, expected)) return Outcome.BadSignature;
        try
        {
            payload = JsonNode.Parse(Base64Url.DecodeFromChars(body.AsSpan())) as JsonObject;
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException)
        {
            return Outcome.Malformed;
        }
        if (payload is null || payload["exp"] is not JsonValue expNode || !expNode.TryGetValue(out long exp)) return Outcome.Malformed;
        // The exp second itself is already too late: with exp 1000, 999 is Valid and 1000 is
        // Expired. SpecifyKind only relabels the time, so nowUtc must already be in UTC.
        return new DateTimeOffset(DateTime.SpecifyKind(nowUtc, DateTimeKind.Utc)).ToUnixTimeSeconds() >= exp ? Outcome.Expired : Outcome.Valid;
    }

    public static string? GetString(JsonObject payload, string name) =>
        payload[name] is JsonValue v && v.TryGetValue(out string? s) ? s : null;
}
