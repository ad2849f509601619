using System.Text.Json.Nodes;

namespace BurgerCounter.Client;

/// <summary>
/// The desktop's stand-in for a federated identity provider: it issues signed ID tokens for an e-mail
/// address typed into the account picker. The service verifies them with the same key.
/// </summary>
public sealed class LocalIdentityProvider
{
    public const string Issuer = "burgercounter-local-identity";

    private readonly string _key;
    private readonly Func<DateTime> _clock;

    public LocalIdentityProvider(string signingKey, Func<DateTime>? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(signingKey);
        _key = signingKey;
        _clock = clock ?? (() => DateTime.UtcNow);
    }

    /// <summary>The subject an e-mail address signs in as: case and surrounding spaces do not matter.</summary>
    public static string SubjectFor(string email) => email.Trim().ToLowerInvariant();

    /// <summary>Issues an ID token for <paramref name="email"/> and a provider kind ("google" or "apple"); a
    /// <paramref name="nonce"/> (the hash of the app's raw nonce, as Sign in with Apple carries it) goes into the token.</summary>
    public string IssueIdToken(string email, string provider = "google", TimeSpan? lifetime = null, string? nonce = null)
    {
        var subject = SubjectFor(email);
        if (subject.Length is 0 or > 254 || !subject.Contains('@')) throw new ArgumentException("Not an e-mail address.", nameof(email));
        if (!FederatedProviders.IsKnown(provider)) throw new ArgumentException("Unknown provider.", nameof(provider));
        var now = new DateTimeOffset(DateTime.SpecifyKind(_clock(), DateTimeKind.Utc));
        var payload = new JsonObject
        {
            ["iss"] = Issuer,
            ["aud"] = provider,
            ["sub"] = subject,
            ["email"] = subject,
            ["iat"] = now.ToUnixTimeSeconds(),
            ["exp"] = now.Add(lifetime ?? TimeSpan.FromHours(1)).ToUnixTimeSeconds(),
        };
        if (nonce != null) payload["nonce"] = nonce;
        return SignedToken.Sign(payload, _key);
    }

    /// <summary>The claims of a token this provider issued for <paramref name="provider"/>; null when the token is
    /// forged, damaged, expired or for another provider.</summary>
    public JsonObject? ReadIdToken(string? token, string provider)
    {
        if (SignedToken.Verify(token, _key, _clock(), out var payload) != SignedToken.Outcome.Valid || payload is null) return null;
        if (SignedToken.GetString(payload, "iss") != Issuer || SignedToken.GetString(payload, "aud") != provider) return null;
        return string.IsNullOrEmpty(SignedToken.GetString(payload, "sub")) ? null : payload;
    }
}
