using System.Text.Json.Nodes;
using BurgerCounter.Client;
using BurgerCounter.Engine;
using BurgerCounter.Game.Backend;
using BurgerCounter.Game.Core;
using BurgerCounter.Game.Player;
using R3;

namespace BurgerCounter.Game.Services;

/// <summary>
/// Sign-in linking, analytics and push topics. On the desktop the identity service is the local one (an
/// account picker that issues signed tokens), analytics events go to a JSON-lines file in the data folder,
/// and Sign in with Apple is not offered.
/// </summary>
public sealed class GFirebase : Singleton<GFirebase>
{
    public const string AnalyticsFile = "analytics.jsonl";

    public string google_webClientID = "";
    public readonly Subject<bool> OnLinkingAppCenter = new();
    public CompositeDisposable sOnLinkingAppCenter = new();
    public string appleUserEmail = "";
    public readonly List<string> LoggedEvents = new();

    /// <summary>Stand-in for the engine's local social user: always there on the desktop.</summary>
    public bool LocalUserAvailable { get; set; } = true;

    /// <summary>Replaces the account sheet (tests and scripted play); gets the callback (success, error, token).</summary>
    public Action<Action<bool, string, string?>>? GoogleTokenSource { get; set; }

    public void Init() { }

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
                // Sign in with Apple does not exist on the desktop.
                OnLinkingAppCenter.OnNext(false);
                break;
        }
    }

    /// <summary>The Google token request: the account sheet, answered on the main thread.</summary>
    public void RequestGoogleToken(Action<bool, string, string?> done)
    {
        if (GoogleTokenSource != null) { GoogleTokenSource(done); return; }
        var key = BackendManager.Ins.Settings.GetOrCreateSecret("IdentityTokenKey");
        LocalAccountPicker.Open(new LocalIdentityProvider(key), done);
    }

    public void LogEvent(string _eventName)
    {
        try
        {
            var line = new JsonObject { ["event"] = _eventName, ["time"] = PlayerDates.Write(DeviceClock.UtcNow) }.ToJsonString();
            LoggedEvents.Add(_eventName);
            File.AppendAllText(Path.Combine(Application.persistentDataPath, AnalyticsFile), line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("exception GFirebase.LogEvent : " + e.Message);
        }
        Log.Info("GFirebase.LogEvent : " + _eventName);
    }

    public string GetTopicPath(MessagingTopics topic) => "/topics/Default";

    public void GoogleSignOut()
    {
        if (SceneManager.GetActiveScene().name != ESceneType.Login.ToString()) SceneManager.LoadScene(ESceneType.Login.ToString());
    }

    public void AppleLoginReflash() { }

    public void LogEventNicknameCreate() => Log.Info("GFirebase.LogEventNicknameCreate");

    public string GetID() => "";

    public void OnTokenReceived(object? sender, string token) { }

    public void OnMessageReceived(object? sender, string message) { }
}
