using System.Security.Cryptography;
using System.Text;
using BurgerCounter.Client;

namespace BurgerCounter.Game.Services;

/// <summary>
/// The desktop's stand-in for the hosted identity service: it signs a user in with a provider credential
/// (an Apple ID token with the raw nonce it was asked for) and keeps the current user. A token is accepted
/// only when the local identity provider issued it for that provider and its nonce is the hash of the raw one.
/// </summary>
public sealed class LocalIdentityService(LocalIdentityProvider provider)
{
    public const string AppleProviderId = "apple.com";

    /// <summary>A provider's credential: its ID token, the app's raw nonce and the one-time authorization code.</summary>
    public sealed record Credential(string ProviderId, string IdToken, string RawNonce, string AuthorizationCode);

    public sealed record User(string Uid, string Email, string ProviderId);

    /// <summary>A sign-in in progress, polled once per frame; exactly one of the three ends is set when it is over.</summary>
    public sealed class SignInTask
    {
        public bool IsCompleted { get; internal set; }
        public bool IsFaulted { get; internal set; }
        public bool IsCanceled { get; internal set; }
        public string Error { get; internal set; } = "";
        public bool IsOver => IsCompleted || IsFaulted || IsCanceled;
    }

    public User? CurrentUser { get; private set; }

    /// <summary>The hash of a raw nonce, as the provider's sign-in request carries it.</summary>
    public static string HashNonce(string rawNonce) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(rawNonce)));

    public SignInTask SignInWithCredential(Credential credential)
    {
        var task = new SignInTask();
        if (credential.ProviderId != AppleProviderId)
        {
            task.IsFaulted = true;
            task.Error = "unknown provider " + credential.ProviderId;
            return task;
        }
        var claims = provider.ReadIdToken(credential.IdToken, LocalAccountPicker.Apple);
        var nonce = claims?["nonce"]?.GetValue<string>();
        if (claims == null || nonce == null || nonce != HashNonce(credential.RawNonce) || credential.AuthorizationCode.Length == 0)
        {
            task.IsFaulted = true;
            task.Error = "the credential was refused";
            return task;
        }
        var subject = claims["sub"]!.GetValue<string>();
        CurrentUser = new User(subject, claims["email"]?.GetValue<string>() ?? "", AppleProviderId);
        task.IsCompleted = true;
        return task;
    }

    public void SignOut() => CurrentUser = null;
}
