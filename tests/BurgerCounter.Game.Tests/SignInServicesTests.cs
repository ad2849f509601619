/*
 * Drives account linking, login and push registration through the game's own singletons, with a
 * backend behind them and identity tokens issued on demand. The constructor starts the backend and
 * records each linking result in a shared list. A test then starts a sign-in on GFirebase, answers
 * it through AppleSheetSource or the AccountPicker panel, and runs frames so the result can arrive
 * before it asserts. Frames alone suffice for linking; steps that need backend replies go through
 * Settle, which also flushes the queued calls.
 */
using BurgerCounter.Client;
using BurgerCounter.Engine;
using BurgerCounter.Engine.UI;
using R3;

namespace BurgerCounter.Game.Tests;

/// <summary>Sign in with Apple through the local identity service, the Google sign-out, and push on a desktop.</summary>
public class SignInServicesTests : GameplayTest
{
    /// <summary>
    /// Captured log lines serve two kinds of check: that an expected message was written, and that
    /// a token was not.
    /// </summary>
    private readonly LogLines log;
    /// <summary>
    /// Linking results in order of arrival. Comparing the whole list checks the number of answers
    /// as well as their values, so a duplicate answer fails a test.
    /// </summary>
    private readonly List<bool> linked = new();

    /// <summary>
    /// The subscription is made here, before a test can start linking, so that no result is missed.
    /// </summary>
    public SignInServicesTests() : base(withBackend: true)
    {
        log = new LogLines();
        Backend.InitBackEnd();
        Firebase.OnLinkingAppCenter.Subscribe(linked.Add);
    }

    public override void Dispose()
    {
        log.Dispose();
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    private static BackendManager Backend => BackendManager.Ins;
    private static GFirebase Firebase => GFirebase.Ins;
    private bool Logged(string line) => log.Contains(line);

    /// <summary>
    /// Builds a new provider at each use, but from the key stored in the backend's settings, so a
    /// token issued by one instance can be read by the next and accepted by the service. Token
    /// times come from DeviceClock, the clock the tests run on.
    /// </summary>
    private LocalIdentityProvider Provider => new(Backend.Settings.GetOrCreateSecret("IdentityTokenKey"), () => DeviceClock.UtcNow);

    /// <summary>
    /// Alternates flushing backend calls with a single frame, six times over, because a reply
    /// handled in one frame may queue a further call that only the next flush will answer.
    /// </summary>
    private void Settle()
    {
        for (int i = 0; i < 6; i++)
        {
            Backend.Flush();
            Host.Frames(1);
        }
    }

    [Fact]
    public void Apple_linking_signs_in_to_the_identity_service_keeps_the_email_and_the_token_signs_in_to_the_backend()
    {
        Action<bool, string, string?>? answer = null;
        string? askedNonce = null;
        // The sheet only stores the nonce and the callback, so the first linking stays pending.
        // The second LinkingAuth then meets an open request and must log its refusal without
        // producing a result.
        Firebase.AppleSheetSource = (nonce, done) => { askedNonce = nonce; answer = done; };
        Firebase.LinkingAuth(EAuthType.AppleAuth);
        Host.Frames(2);
        Firebase.LinkingAuth(EAuthType.AppleAuth);
        Assert.True(Logged("already Apple auth start.!"));
        Assert.Empty(linked);

        // The token can be issued only now, since it has to carry the nonce that linking handed to
        // the sheet.
        var token = Provider.IssueIdToken("pie@example.com", "apple", nonce: askedNonce);
        answer!(true, "", token);
        Host.Frames(3);
        Assert.Equal(new[] { true }, linked);
        Assert.Equal(EAuthType.AppleAuth, Backend.eAuthType);
        Assert.Equal(token, Backend.AuthKey);
        Assert.Equal("pie@example.com", Firebase.appleUserEmail);
        Assert.Equal("pie@example.com", Firebase.auth!.CurrentUser!.Email);
        Assert.DoesNotContain(log, l => l.Contains(token));

        // Login passes no token of its own: it relies on the AuthKey that linking left in the
        // backend manager.
        bool? login = null;
        using var _ = Backend.OnBackEndLogin.Subscribe(x => login = x);
        Backend.BackEndLogin(EAuthType.AppleAuth);
        Settle();
        Assert.True(login);
        Assert.Equal(EAuthType.AppleAuth, Backend.eAuthType);
    }

    /// <summary>
    /// Each case must give exactly one false answer and leave the auth type, email and current user
    /// as they were. The second linking then shows that the failure left no pending request behind
    /// to block it.
    /// </summary>
    [Theory]
    [InlineData("wrong nonce")]
    [InlineData("other provider")]
    [InlineData("cancelled")]
    public void A_failed_Apple_sign_in_answers_false_and_the_next_linking_starts_afresh(string failure)
    {
        // The first two cases report success with a token, so the rejection has to come from
        // checking the token's nonce or provider. The cancelled case reports the failure itself
        // and brings no token.
        Firebase.AppleSheetSource = (nonce, done) =>
        {
            switch (failure)
            {
                case "wrong nonce": done(true, "", Provider.IssueIdToken("pie@example.com", "apple", nonce: LocalIdentityService.HashNonce("another"))); break;
                case "other provider": done(true, "", Provider.IssueIdToken("pie@example.com", "google", nonce: nonce)); break;
                default: done(false, "Apple sign-in was cancelled", null); break;
            }
        };
        // Starting from a known type makes it visible if a failed linking overwrites it with
        // AppleAuth.
        Backend.eAuthType = EAuthType.GuestAuth;
        Firebase.LinkingAuth(EAuthType.AppleAuth);
        Host.Frames(3);
        Assert.Equal(new[] { false }, linked);
        Assert.Equal(EAuthType.GuestAuth, Backend.eAuthType);
        Assert.Equal("", Firebase.appleUserEmail);
        Assert.Null(Firebase.auth!.CurrentUser);

        Firebase.AppleSheetSource = (nonce, done) => done(true, "", Provider.IssueIdToken("pie@example.com", "apple", nonce: nonce));
        Firebase.LinkingAuth(EAuthType.AppleAuth);
        Host.Frames(3);
        Assert.Equal(new[] { false, true }, linked);
    }

    [Fact]
    public void A_stored_Apple_sign_in_opens_the_Apple_sheet_at_the_login_and_reaches_the_nickname()
    {
        Backend.Settings.Override(PatchInfo.SettingKey, "Beta");
        UserManager.Ins.isTos = true;
        // The remembered auth type is what makes the login open the Apple sheet without a button
        // being tapped.
        Backend.eAuthType = EAuthType.AppleAuth;
        SceneManager.LoadScene(LoginManager.SceneName);
        Host.Wait(2.4);
        // The sheet must still be absent after the first wait and then appear within the short
        // second one, which pins down when the login opens it.
        Assert.Null(Driver.TryFind("AccountPicker"));
        Assert.True(Driver.WaitUntil(() => Driver.TryFind("AccountPicker/Panel/inEmail") != null, 1));
        Assert.Equal(JsonManager.Ins.GetString(6330), Driver.GetText("AccountPicker/Panel/txTitle"));
        Driver.Type("AccountPicker/Panel/inEmail", "pie@example.com");
        Driver.Tap("AccountPicker/Panel/btContinue");
        // Allows up to 120 rounds of six frames, 720 in all, and stops as soon as the nickname
        // popup is on top.
        for (int i = 0; i < 120 && PopupBox.Ins.Top<PopupBoxNickNameChange>() == null; i++) Settle();
        Assert.NotNull(PopupBox.Ins.Top<PopupBoxNickNameChange>());
        // Asks the backend which provider it recorded, rather than trusting the client's own auth
        // type.
        Assert.Equal("apple", Backend.Client!.GetUserInfo().Body!["row"]!["subscriptionType"]!.GetValue<string>());
        Assert.Equal("pie@example.com", Firebase.appleUserEmail);
    }

    [Fact]
    public void The_Google_sign_out_signs_out_of_the_identity_service_and_Google_and_returns_to_the_login()
    {
        Firebase.AppleSheetSource = (nonce, done) => done(true, "", Provider.IssueIdToken("pie@example.com", "apple", nonce: nonce));
        Firebase.LinkingAuth(EAuthType.AppleAuth);
        Host.Frames(3);
        // With no Google account remembered yet, this request opens the picker. Its answer is
        // ignored because the account it leaves behind is what matters here.
        Firebase.RequestGoogleToken((_, _, _) => { });
        Driver.Type("AccountPicker/Panel/inEmail", "chef@example.com");
        Driver.Tap("AccountPicker/Panel/btContinue");
        Assert.Equal("chef@example.com", Firebase.googleAccount);
        // The device's Google account signs in again without the sheet; choosing starts the sheet with it.
        string? silent = null;
        Firebase.RequestGoogleToken((_, _, token) => silent = token);
        Assert.Equal("chef@example.com", Provider.ReadIdToken(silent, "google")!["email"]!.GetValue<string>());
        Assert.Null(Driver.TryFind("AccountPicker"));
        // Forces the picker open although an account is remembered, and that account must already
        // fill the email field.
        Firebase.RequestGoogleToken((_, _, _) => { }, choose: true);
        Host.Frames(1);
        Assert.Equal("chef@example.com", Driver.Find("AccountPicker/Panel/inEmail").GetComponent<InputField>()!.text);
        Driver.Tap("AccountPicker/Panel/btCancel");

        // Signing out from the main scene makes the return to the login a real scene change.
        SceneManager.LoadScene(MainManager.SceneName);
        Host.Frames(2);
        Firebase.GoogleSignOut();
        Host.Frames(2);
        Assert.Null(Firebase.auth!.CurrentUser);
        Assert.Null(Firebase.googleAccount);
        Assert.False(SecureStore.HasKey(GFirebase.GoogleAccountKey));
        Assert.Equal(LoginManager.SceneName, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_device_without_push_logs_and_keeps_its_state_and_a_device_token_registers()
    {
        Backend.Client!.GuestSignIn();
        Backend.ActivePush(true);
        Assert.True(Logged("Active Push : Android is null"));
        // Checks for the key itself because GetInt would give 0 both for a missing key and for
        // push switched off.
        Assert.False(PlayerPrefs.HasKey(BackendManager.ActivePushKey));
        Assert.Equal("/topics/Default", Firebase.GetTopicPath(MessagingTopics.Default));

        // With a device token present, the same call now stores the choice: 1 for on, 0 for off.
        Backend.pushDeviceToken = "device-token-1";
        Backend.ActivePush(true);
        Assert.Equal(1, PlayerPrefs.GetInt(BackendManager.ActivePushKey));
        Backend.ActivePush(false);
        Assert.Equal(0, PlayerPrefs.GetInt(BackendManager.ActivePushKey));
    }
}
