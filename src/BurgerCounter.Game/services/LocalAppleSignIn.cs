using System.Collections;
using System.Security.Cryptography;

namespace BurgerCounter.Game.Services;

/// <summary>
/// The Sign in with Apple component on the desktop: its sign-in process makes a fresh nonce, opens the
/// Apple account sheet with its hash and waits for the answer; afterwards the flags tell whether it is done and succeeded,
/// and a success leaves the identity token, the raw nonce and the authorization code.
/// </summary>
public sealed class LocalAppleSignIn(Action<string, Action<bool, string, string?>> openSheet)
{
    public bool IsStarted { get; set; }
    public bool IsDone { get; private set; }
    public bool IsSucceeded { get; private set; }
    public string IdentityToken { get; private set; } = "";
    public string RawNonce { get; private set; } = "";
    public string AuthorizationCode { get; private set; } = "";

    public bool IsRunning => IsStarted && !IsDone;

    public void Start() { }

    /// <summary>The per-frame step; the sheet answers through its callback, so there is nothing to poll.</summary>
    public void Update() { }

    public IEnumerator SignInProcess()
    {
        IsStarted = true;
        IsDone = false;
        IsSucceeded = false;
        IdentityToken = AuthorizationCode = "";
        RawNonce = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        bool answered = false;
        void Done(bool ok, string error, string? token)
        {
            answered = true;
            IsSucceeded = ok && !string.IsNullOrEmpty(token);
            if (IsSucceeded)
            {
                IdentityToken = token!;
                AuthorizationCode = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            }
            else BurgerCounter.Engine.Log.Warning("Sign in with Apple ended without an account: " + error);
        }
        openSheet(LocalIdentityService.HashNonce(RawNonce), Done);
        while (!answered) yield return null;
        IsDone = true;
    }
}
