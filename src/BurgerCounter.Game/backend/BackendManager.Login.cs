using BurgerCounter.Client;

namespace BurgerCounter.Game.Backend;

public sealed partial class BackendManager
{
    public const string AuthTypeKey = "authTypeKey";

    /// <summary>The service's answer to a guest id it does not know.</summary>
    public const string GuestNotFound = "GuestNotFound";
    /// <summary>The refusal of a suspended account; the reply's message is the operators' reason.</summary>
    public const string AccountSuspended = "AccountSuspended";

    public string strLoingKey = "loingKey";
    public string strAuthTypeKey = AuthTypeKey;
    public readonly Subject<bool> OnBackEndLogin = new();
    public readonly Subject<bool> OnChangedLoginGoogle = new();
    public IDisposable? aOnChangedLoginGoogle;
    public readonly Subject<bool> OnDeleteAuth = new();
    public readonly Subject<bool> OnNickNameChange = new();

    [NonSerialized] private int logins;

    /// <summary>The error code of the last sign-in that failed; empty after a success.</summary>
    public string LastSignInError { get; private set; } = "";

    /// <summary>The operators' reason, when the last sign-in was refused because the account is suspended.</summary>
    public string LastSuspensionReason { get; private set; } = "";
    /// <summary>Set when the last sign-in came back within a withdrawal's grace period and so kept the account.</summary>
    [NonSerialized] public bool withdrawalCancelled;

    /// <summary>The identity token for the next Apple sign-in, in the protected credential store.</summary>
    public string AuthKey
    {
        get => SecureStore.GetString(strLoingKey);
        set => SecureStore.SetString(strLoingKey, value ?? "");
    }

    /// <summary>The stored sign-in kind, in the local preferences.</summary>
    public EAuthType eAuthType
    {
        get => (EAuthType)PlayerPrefs.GetInt(strAuthTypeKey, 0);
        set => PlayerPrefs.SetInt(strAuthTypeKey, (int)value);
    }

    public void BackEndLogin(EAuthType _eAuthType)
    {
        LastSignInError = "";
        switch (_eAuthType)
        {
            case EAuthType.GuestAuth:
                Enqueue(c => c.GuestSignIn(), r => OnSignInReply(r, _eAuthType));
                break;
            case EAuthType.GoogleAuth:
                GFirebase.Ins.RequestGoogleToken((ok, error, token) =>
                {
                    if (!ok || token == null)
                    {
                        Log.Error(error);
                        // Answered, so that the login can offer the sign-in choice again instead of waiting.
                        OnBackEndLogin.OnNext(false);
                        return;
                    }
                    Enqueue(c => c.FederatedSignIn(token, "google"), r => OnSignInReply(r, _eAuthType));
                });
                break;
            case EAuthType.AppleAuth:
                var key = AuthKey;
                Enqueue(c => c.FederatedSignIn(key, "apple"), r => OnSignInReply(r, _eAuthType));
                break;
        }
    }

    private void OnSignInReply(BackendReply reply, EAuthType kind)
    {
        if (!reply.IsSuccess)
        {
            LastSignInError = reply.ErrorCode;
            // The login explains an unknown guest id and a server that does not answer itself, with a way on.
            if (reply.ErrorCode == GuestNotFound) Log.Warning("Guest sign-in: the service does not know this device's guest id; the id is kept");
            else if (Unreachable(reply)) Log.Warning("Sign-in: the server does not answer");
            else if (reply.ErrorCode == AccountSuspended) LastSuspensionReason = reply.Message;
            else TellFailed(reply, nameof(BackEndLogin));
            if (kind == EAuthType.AppleAuth) Log.Info("SignInWithAppleAuth : " + reply.ToJsonString());
            OnBackEndLogin.OnNext(false);
            return;
        }
        LastSignInError = "";
        if (kind == EAuthType.GuestAuth) GFirebase.Ins.LogEvent("guest_login");
        withdrawalCancelled = reply.Body?["withdrawalCancelled"] is JsonValue w && w.TryGetValue<bool>(out var cancelled) && cancelled;
        // A later login in the same run starts from defaults, so nothing of the earlier account leaks in.
        if (logins++ > 0) ResetRecords();
        LoginGetUserInfo();
        ActivePush(true);
    }

    /// <summary>Reads the signed-in account, corrects its country and continues with the server tables.</summary>
    public void LoginGetUserInfo()
    {
        var reply = Call(c => c.GetUserInfo());
        if (!reply.IsSuccess)
        {
            LastSignInError = reply.ErrorCode;
            OnBackEndLogin.OnNext(false);
            return;
        }
        var row = reply.Body?["row"] as JsonObject;
        string? country = null;
        if (row != null)
        {
            var user = UserManager.Ins;
            if (Text(row, "nickname") is { } nick) user.userNickName = nick;
            if (Text(row, "inDate") is { } inDate) user.userIndate = inDate;
            if (Text(row, "gamerId") is { } gamer) user.userGamerID = gamer;
            switch (Text(row, "subscriptionType"))
            {
                case "google": eAuthType = EAuthType.GoogleAuth; break;
                case "customSignUp": eAuthType = EAuthType.GuestAuth; break;
                case "apple": eAuthType = EAuthType.AppleAuth; break;
            }
            country = Text(row, "countryCode");
            GFirebase.Ins.AppleLoginReflash();
        }
        bool korean = Application.systemLanguage == SystemLanguage.Korean;
        if (korean && country != "KR") Call(c => c.UpdateCountryCode("KR"));
        else if (!korean && (country == "KR" || country == null)) Call(c => c.UpdateCountryCode("US"));

        LoadServerJsonInfo(() =>
        {
            Log.Info("LoadServerJsonInfo Done");
            OnBackEndLogin.OnNext(GetUserData());
        });
    }

    private static string? Text(JsonObject row, string key)
        => row[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    /// <summary>Links the signed-in guest account to the player's Google account.</summary>
    public void ChangedLoginGoogle()
    {
        // Linking is the player's own choice of account: always through the sheet.
        GFirebase.Ins.RequestGoogleToken(choose: true, done: (ok, error, token) =>
        {
            if (!ok || token == null)
            {
                Log.Error(error);
                OnChangedLoginGoogle.OnNext(false);
                return;
            }
            Enqueue(c => c.FederatedAccountSwitch(token, "google"), reply =>
            {
                if (reply.IsSuccess)
                {
                    OnChangedLoginGoogle.OnNext(true);
                    return;
                }
                TellFailed(reply, nameof(ChangedLoginGoogle));
                Log.Error(reply.ToJsonString());
                OnChangedLoginGoogle.OnNext(false);
            });
        });
    }

    /// <summary>Deletes the account after the grace period; the stored sign-in is forgotten whatever the answer.</summary>
    public void DeleteAuth()
    {
        Enqueue(c => c.WithdrawAccount(168), reply =>
        {
            SecureStore.DeleteKey(strLoingKey);
            PlayerPrefs.DeleteKey(strAuthTypeKey);
            ForgetRefreshCredential();
            // The next start offers the sign-in choice, and Google asks which account.
            GFirebase.Ins.googleAccount = null;
            if (!reply.IsSuccess) TellFailed(reply, nameof(DeleteAuth));
            OnDeleteAuth.OnNext(reply.IsSuccess);
        });
    }

    /// <summary>The guest credential kept on this device, if any.</summary>
    public string? StoredGuestId => GuestIds().Load();

    /// <summary>Stops using the guest credential kept on this device (it stays in the credential store's
    /// history); the next guest sign-in makes a new account.</summary>
    public void DeleteStoredGuest()
    {
        if (client != null) client.DeleteGuestId();
        else GuestIds().Delete();
    }

    /// <summary>Gives up the device's account for a new one: its guest id goes to the history, where it stays
    /// recoverable, and the next login starts at the sign-in choice.</summary>
    public void StartNewAccount()
    {
        DeleteStoredGuest();
        ForgetRefreshCredential();
        SecureStore.DeleteKey(strLoingKey);
        PlayerPrefs.DeleteKey(strAuthTypeKey);
        Log.Info("New account: the earlier guest id is kept in the credential store's history");
    }

    /// <summary>Forgets the federated account's refresh credential kept on this device (the player signed out of the provider).</summary>
    public void ForgetRefreshCredential()
    {
        if (client != null) client.DeleteRefreshCredential();
        else RefreshCredentials().Delete();
    }

    public void NickNameCreate(string nickName) => Nickname(nickName, create: true);

    public void NickNameChange(string nickName) => Nickname(nickName, create: false);

    private void Nickname(string name, bool create)
    {
        Feedback.Busy(true);
        Enqueue(c => create ? c.CreateNickname(name) : c.UpdateNickname(name), reply =>
        {
            if (reply.IsSuccess) UserManager.Ins.userNickName = name;
            OnNickNameChange.OnNext(reply.IsSuccess);
            Feedback.Busy(false);
        });
    }
}
