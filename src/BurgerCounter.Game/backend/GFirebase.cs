using System.Collections;
using BurgerCounter.Client;
using BurgerCounter.Game.Services;

namespace BurgerCounter.Game.Backend;

/// <summary>
/// Sign-in linking, analytics and push topics. On the desktop the identity service and the providers' sheets
/// are local: an account sheet stands in for Google and for Sign in with Apple, the local identity provider
/// signs their tokens, and analytics events go to a JSON-lines file in the data folder.
/// </summary>
public sealed class GFirebase : Singleton<GFirebase>
{
    public const string AnalyticsFile = "analytics.jsonl";

    public string google_webClientID = "";
    public readonly Subject<bool> OnLinkingAppCenter = new();
    public CompositeDisposable sOnLinkingAppCenter = new();
    public string appleUserEmail = "";
    public readonly List<string> LoggedEvents = new();

    /// <summary>The Apple sign-in component, made on the first Apple linking and dropped after a failed one.</summary>
    [NonSerialized] public LocalAppleSignIn? appleAuth;

    /// <summary>The identity service's sign-in handle, obtained when the wrapper is made.</summary>
    [NonSerialized] public LocalIdentityService? auth;

    public const string GoogleAccountKey = "googleAccount";

    /// <summary>
    /// The Google account this device last signed in with, kept in the protected credential store: a login
    /// signs in with it without the sheet, and the linking sheet starts with it, until the sign-out.
    /// </summary>
    public string? googleAccount
    {
        get => SecureStore.HasKey(GoogleAccountKey) ? SecureStore.GetString(GoogleAccountKey) : null;
        set
        {
            if (string.IsNullOrEmpty(value)) SecureStore.DeleteKey(GoogleAccountKey);
            else SecureStore.SetString(GoogleAccountKey, value);
        }
    }

    /// <summary>Stand-in for the engine's local social user: always there on the desktop.</summary>
    public bool LocalUserAvailable { get; set; } = true;

    /// <summary>Replaces the account sheet (tests and scripted play); gets the callback (success, error, token).</summary>
    public Action<Action<bool, string, string?>>? GoogleTokenSource { get; set; }

    /// <summary>Replaces the Apple sheet (tests and scripted play); gets the hashed nonce and the callback (success, error, token).</summary>
    public Action<string, Action<bool, string, string?>>? AppleSheetSource { get; set; }

    public void Init() { }

    protected override void OnAwake() => auth = new LocalIdentityService(IdentityProvider());

    private static LocalIdentityProvider IdentityProvider() => new(BackendManager.Ins.Settings.GetOrCreateSecret("IdentityTokenKey"), () => DeviceClock.UtcNow);

    public void LinkingAuth(EAuthType _t)
    {
        Log.Info("LinkingAuth! EAuthType: " + _t);
        if (!LocalUserAvailable)
        {
            OnLinkingAppCenter.OnNext(false);
            return;
        }
        switch (_t)
        {
            case EAuthType.GuestAuth:
            case EAuthType.GoogleAuth:
            case EAuthType.CustomAuth:
                BackendManager.Ins.eAuthType = _t;
                OnLinkingAppCenter.OnNext(true);
                break;
            case EAuthType.AppleAuth:
                if (appleAuth == null)
                {
                    appleAuth = new LocalAppleSignIn(OpenAppleSheet);
                    appleAuth.Start();
                    StartCoroutine(appleAuth.SignInProcess());
                }
                else if (appleAuth.IsRunning) Log.Warning("already Apple auth start.!");
                else StartCoroutine(appleAuth.SignInProcess());
                break;
        }
    }

    private void OpenAppleSheet(string hashedNonce, Action<bool, string, string?> done)
    {
        if (AppleSheetSource != null) AppleSheetSource(hashedNonce, done);
        else LocalAccountPicker.Open(IdentityProvider(), done, LocalAccountPicker.Apple, hashedNonce);
    }

    protected override void Update()
    {
        var apple = appleAuth;
        if (apple == null) return;
        apple.Update();
        if (!apple.IsStarted || !apple.IsDone) return;
        apple.IsStarted = false;
        if (apple.IsSucceeded) StartCoroutine(AppleCredentialCour(apple));
        else
        {
            appleAuth = null;
            OnLinkingAppCenter.OnNext(false);
        }
    }

    private IEnumerator AppleCredentialCour(LocalAppleSignIn apple)
    {
        var credential = new LocalIdentityService.Credential(LocalIdentityService.AppleProviderId, apple.IdentityToken, apple.RawNonce, apple.AuthorizationCode);
        auth ??= new LocalIdentityService(IdentityProvider());
        var task = auth.SignInWithCredential(credential);
        while (!task.IsOver) yield return null;
        if (!task.IsCompleted)
        {
            // A refused or cancelled sign-in reports like the other linking failures.
            Log.Error("Apple sign-in to the identity service failed: " + (task.IsCanceled ? "cancelled" : task.Error));
            OnLinkingAppCenter.OnNext(false);
            yield break;
        }
        appleUserEmail = auth.CurrentUser?.Email ?? "";
        var backend = BackendManager.Ins;
        backend.eAuthType = EAuthType.AppleAuth;
        backend.AuthKey = apple.IdentityToken;
        OnLinkingAppCenter.OnNext(true);
    }

    /// <summary>
    /// The Google token request, answered on the main thread: silently for the account this device signed in
    /// with, else (and always when the player is to <paramref name="choose"/>) through the account sheet.
    /// </summary>
    public void RequestGoogleToken(Action<bool, string, string?> done, bool choose = false)
    {
        if (GoogleTokenSource != null) { GoogleTokenSource(done); return; }
        var provider = IdentityProvider();
        if (!choose && googleAccount is { } known)
        {
            done(true, "", provider.IssueIdToken(known, LocalAccountPicker.Google));
            return;
        }
        LocalAccountPicker.Open(provider, (ok, error, token) =>
        {
            if (ok) googleAccount = provider.ReadIdToken(token, LocalAccountPicker.Google)?["email"]?.GetValue<string>();
            done(ok, error, token);
        }, LocalAccountPicker.Google, email: googleAccount);
    }

    public void LogEvent(string _eventName)
    {
        try
        {
            var line = new JsonObject { ["event"] = _eventName, ["time"] = PlayerDates.Write(DeviceClock.UtcNow) }.ToJsonString();
            LoggedEvents.Add(_eventName);
            AtomicFile.AppendLine(Path.Combine(Application.persistentDataPath, AnalyticsFile), line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("exception GFirebase.LogEvent : " + e.Message);
        }
        Log.Info("GFirebase.LogEvent : " + _eventName);
    }

    public string GetTopicPath(MessagingTopics topic) => "/topics/Default";

    /// <summary>Signs out of the identity service and of Google, then returns to the login scene.</summary>
    public void GoogleSignOut()
    {
        if (auth?.CurrentUser != null) auth.SignOut();
        // The Google toolkit's sign-out: its sheet no longer starts with the account.
        googleAccount = null;
        BackendManager.Ins.ForgetRefreshCredential();
        if (SceneManager.GetActiveScene().name != SceneNames.Login) SceneManager.LoadScene(SceneNames.Login);
    }

    public void AppleLoginReflash() { }
}
