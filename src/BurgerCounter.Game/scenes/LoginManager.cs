using System.Globalization;
using BurgerCounter.Client;
using BurgerCounter.Game.Backend;
using BurgerCounter.Game.Screens.Meta;
using BurgerCounter.Game.Services;

namespace BurgerCounter.Game.Scenes;

/// <summary>
/// The login scene: brings the services up, asks once for the terms, signs the player in, loads every player
/// table, checks the version (release builds) and the server, makes sure of a nickname and enters the lobby.
/// </summary>
public sealed class LoginManager : Component
{
    public const string SceneName = SceneNames.Login;
    public const string ReleasePageSetting = "ReleasePageUrl";
    public const float AppleDelaySeconds = 2.5f;

    public GameObject? objAuthGroup;
    public Button? btAuthGoogle, btAuthApple, btAuthGuest, btAuthGuestDelete;
    public GameObject? objCustomLogin;
    public InputField? inputCustomID;
    public Text? txLoading;
    public GameObject? objKR, objEN;
    /// <summary>
    /// Holds only the clicks on the sign-in buttons, apart from the subscriptions tied to the
    /// component, so they can be dropped and renewed on their own.
    /// </summary>
    [NonSerialized] public CompositeDisposable aOnAccountGroup = new();
    [NonSerialized] public GameObject? popupBoxNickName;

    /// <summary>
    /// Tables loaded so far in this sign-in; the login goes on when it equals maxCountOnLoadData.
    /// </summary>
    public int countOnLoadData;
    public int maxCountOnLoadData;

    [NonSerialized] private bool loadFailureAsked;
    /// <summary>
    /// Set by the first EnterMain, because a repeated status result or nickname event can lead
    /// there again.
    /// </summary>
    [NonSerialized] private bool entered;

    /// <summary>Where an outdated app is sent: the project's release page (there is no store on the desktop).</summary>
    public string storeLink => BackendManager.Ins.Settings.Get(ReleasePageSetting, "");

    protected override void Start()
    {
        Status("");
        JsonManager.Ins.LoadJson();
        bool korean = UserManager.Ins.eLanguage == ELanguage.KR;
        objKR?.SetActive(korean);
        objEN?.SetActive(!korean);
        Application.targetFrameRate = 60;
        Screen.sleepTimeout = SleepTimeout.NeverSleep;

        var backend = BackendManager.Ins;
        backend.InitBackEnd();
        AudioManager.Ins.Init();
        UserManager.Ins.Init();
        GFirebase.Ins.Init();
        _ = UIFunctionLib.Ins;

        objAuthGroup?.SetActive(false);
        objCustomLogin?.SetActive(false);

        GFirebase.Ins.OnLinkingAppCenter.Subscribe(OnLinked).AddTo(this);
        backend.OnBackEndLogin.Subscribe(OnBackEndLogin).AddTo(this);
        backend.OnLoadData.Subscribe(OnLoadData).AddTo(this);
        backend.OnGetVersion.Subscribe(OnGetVersion).AddTo(this);
        backend.OnGetServerStatus.Subscribe(OnGetServerStatus).AddTo(this);
        // The table list is read during the sign-in; without it no login result comes, so offer the choice again.
        backend.OnServerTableListFailed.Subscribe(_ =>
        {
            if (backend.LastSignInError == BackendClient.TransportError) StartupProblems.AskUnreachable(BackendManager.ServerName, Again);
            else ShowAuthGroup();
        }).AddTo(this);
        countOnLoadData = 0;
        maxCountOnLoadData = Enum.GetValues<EGameData>().Length;

        // Content that cannot be read or a save that cannot be opened is told first; the player's choice starts the scene over.
        if (StartupProblems.Check(Again)) return;
        StartupProblems.TellBestEffortFailures();
        if (UserManager.Ins.isTos)
        {
            LoginStep();
            return;
        }
        var tos = new PopupBoxTosParam { canvasType = PopupCanvasType.Popup_Bottom, isNoTouch = true };
        tos.subAccess.Subscribe(_ => LoginStep()).AddTo(this);
        PopupBox.Ins.Show(PopupBoxType.PopupBoxToS, tos);
    }

    /// <summary>
    /// Dispose ends the container for good, whereas the Clear calls elsewhere leave it usable for
    /// the next choice.
    /// </summary>
    protected override void OnDestroy() => aOnAccountGroup.Dispose();

    /// <summary>Starts the login over: the sign-in kind stored so far (a guest just chosen included) signs in again.</summary>
    private static void Again() => SceneManager.LoadScene(SceneName);

    private void Status(string text)
    {
        if (txLoading != null) txLoading.text = text;
    }

    /// <summary>
    /// SignInStep is handed over as the continuation, so it waits until the notice about the stored
    /// credentials is dealt with.
    /// </summary>
    private void LoginStep() => StartupProblems.TellDamagedCredentials(SignInStep);

    private void SignInStep()
    {
        _ = GoogleAdsManager.Ins;
        Status("");
        var backend = BackendManager.Ins;
        switch (backend.eAuthType)
        {
            case EAuthType.None:
                ShowAuthGroup();
                break;
            case EAuthType.GuestAuth:
                if (string.IsNullOrEmpty(backend.AuthKey)) GFirebase.Ins.LinkingAuth(EAuthType.GuestAuth);
                else backend.BackEndLogin(EAuthType.GuestAuth);
                break;
            case EAuthType.GoogleAuth:
                GFirebase.Ins.LinkingAuth(EAuthType.GoogleAuth);
                break;
            case EAuthType.AppleAuth:
                Observable.Timer(TimeSpan.FromSeconds(AppleDelaySeconds), EngineContext.Current.ScaledTime)
                    .Subscribe(_ => GFirebase.Ins.LinkingAuth(EAuthType.AppleAuth)).AddTo(this);
                break;
            default:
                // A kind that leads to no sign-in (a damaged or foreign preferences file) would leave the screen
                // without a way on: it counts as none.
                Log.Warning($"Stored sign-in kind {(int)backend.eAuthType} leads to no sign-in; the choice is shown");
                PlayerPrefs.DeleteKey(backend.strAuthTypeKey);
                ShowAuthGroup();
                break;
        }
    }

    /// <summary>Shows the sign-in choice: Google and guest, never Apple; the guest delete only in internal builds.</summary>
    public void ShowAuthGroup()
    {
        objAuthGroup?.SetActive(true);
        btAuthGoogle?.gameObject.SetActive(true);
        btAuthGuest?.gameObject.SetActive(true);
        btAuthApple?.gameObject.SetActive(false);
        btAuthGuestDelete?.gameObject.SetActive(UserManager.Ins.patchType == EPatchType.Internal);
        // This method runs again after each failed sign-in; without clearing, every run would add
        // another subscription to the same buttons.
        aOnAccountGroup.Clear();
        btAuthGoogle?.OnClickAsObservable().Subscribe(_ => Choose(EAuthType.GoogleAuth, "btAuthGoogle")).AddTo(aOnAccountGroup);
        btAuthGuest?.OnClickAsObservable().Subscribe(_ => Choose(EAuthType.GuestAuth, "btAuthGuest")).AddTo(aOnAccountGroup);
    }

    private void Choose(EAuthType kind, string button)
    {
        // Dropping both click subscriptions first means that one tap starts one sign-in, even if
        // the other button is tapped right after.
        aOnAccountGroup.Clear();
        Log.Info(button);
        HideAuthGroup();
        GFirebase.Ins.LinkingAuth(kind);
    }

    private void HideAuthGroup() => objAuthGroup?.SetActive(false);

    /// <summary>
    /// Build binds this method to the delete button by name, as a persistent listener, so it has to
    /// stay callable without arguments.
    /// </summary>
    public void OnClickGuestDeleteButton()
    {
        Log.Info("btAuthGuestDelete");
        OnClickGuestDelete();
    }

    public void OnClickGuestDelete()
    {
        // Read before the deletion below, because the message shows part of the id.
        var id = BackendManager.Ins.StoredGuestId;
        var p = new PopupBoxYesParam { canvasType = PopupCanvasType.Popup_Top, isCloseToPopup = true, Title = "알림", btYesName = "확인" };
        if (string.IsNullOrEmpty(id))
        {
            p.Desc = "게스트로 저장된 아이디가 없습니다.";
            PopupBox.Ins.Show(PopupBoxType.PopupBoxYes, p);
            return;
        }
        // The stored id signs the guest in, so only its start is shown.
        p.Desc = string.Format("게스트로 저장된 아이디\n{0}\n삭제 완료", Masked(id));
        PopupBox.Ins.Show(PopupBoxType.PopupBoxYes, p);
        BackendManager.Ins.DeleteStoredGuest();
    }

    /// <summary>
    /// Keeps the first six characters and adds at most ten asterisks: "abcdefgh" becomes
    /// "abcdef**", and a 30-character id shows 6 + 10 characters, which hides its real length. Ids
    /// of up to six characters are masked completely.
    /// </summary>
    public static string Masked(string id) => id.Length <= 6 ? new string('*', id.Length) : id[..6] + new string('*', Math.Min(10, id.Length - 6));

    private void OnLinked(bool ok)
    {
        if (ok)
        {
            BackendManager.Ins.BackEndLogin(BackendManager.Ins.eAuthType);
            return;
        }
        HideAuthGroup();
        // Nothing else tells the player; a message, then the choice again.
        var p = Dialogs.Message(JsonManager.Ins.GetString(GameStrings.SignInAgain));
        p.subjectYes.Subscribe(_ => ShowAuthGroup()).AddTo(this);
        p.Show();
    }

    private void OnBackEndLogin(bool ok)
    {
        if (!ok)
        {
            if (BackendManager.Ins.LastSignInError == BackendManager.GuestNotFound)
            {
                AskGuestNotFound();
                return;
            }
            if (BackendManager.Ins.LastSignInError == BackendClient.TransportError)
            {
                StartupProblems.AskUnreachable(BackendManager.ServerName, Again);
                return;
            }
            if (BackendManager.Ins.LastSignInError == BackendManager.AccountSuspended)
            {
                TellSuspended();
                return;
            }
            // The failure has shown its own message; the choice comes back under it rather than a dead end.
            ShowAuthGroup();
            return;
        }
        Status(JsonManager.Ins.GetString(GameStrings.LoadingPlayer));
        countOnLoadData = 0;
        loadFailureAsked = false;
        foreach (var member in Enum.GetValues<EGameData>()) BackendManager.Ins.LoadData(member, true);
    }

    /// <summary>The account is suspended: the player is told the operators' reason, then may choose another sign-in.</summary>
    private void TellSuspended()
    {
        HideAuthGroup();
        var p = Dialogs.Message(string.Format(System.Globalization.CultureInfo.InvariantCulture, JsonManager.Ins.GetString(GameStrings.AccountSuspended), BackendManager.Ins.LastSuspensionReason));
        p.subjectYes.Subscribe(_ => ShowAuthGroup()).AddTo(this);
        p.Show();
    }

    /// <summary>The service does not know the device's guest id: its save may come back, so the id is kept.
    /// Retry signs in with it again; a new account keeps it in the credential store's history.</summary>
    private void AskGuestNotFound()
    {
        var p = Dialogs.Question(JsonManager.Ins.GetString(GameStrings.GuestNotFound), GameStrings.Retry, GameStrings.NewAccount);
        p.subjectYes.Subscribe(_ => BackendManager.Ins.BackEndLogin(EAuthType.GuestAuth)).AddTo(this);
        p.subjectNo.Subscribe(_ =>
        {
            BackendManager.Ins.StartNewAccount();
            BackendManager.Ins.eAuthType = EAuthType.GuestAuth;
            BackendManager.Ins.BackEndLogin(EAuthType.GuestAuth);
        }).AddTo(this);
        p.Show();
    }

    private void OnLoadData(bool ok)
    {
        if (!ok)
        {
            AskRetryLoad();
            return;
        }
        countOnLoadData++;
        // The equality holds once per sign-in, at the last table, so ServerCheck is started a
        // single time. A failed table is not counted: with one failure the count stays one short
        // and the lobby is not entered.
        if (countOnLoadData == maxCountOnLoadData) ServerCheck();
    }

    /// <summary>One question for any number of failed tables: start the login again, or quit.</summary>
    private void AskRetryLoad()
    {
        if (loadFailureAsked) return;
        loadFailureAsked = true;
        AskRetry(GameStrings.LoadFailedRetry, () => SceneManager.LoadScene(SceneName));
    }

    private void AskRetry(int textId, Action retry)
    {
        var p = Dialogs.Question(JsonManager.Ins.GetString(textId), GameStrings.Retry, GameStrings.Quit);
        p.subjectYes.Subscribe(_ => retry()).AddTo(this);
        p.subjectNo.Subscribe(_ => Application.Quit()).AddTo(this);
        p.Show();
    }

    private void ServerCheck()
    {
        // Release builds reach the server status by way of OnGetVersion; other builds skip the
        // version and ask for the status at once.
        if (UserManager.Ins.patchType == EPatchType.Real) BackendManager.Ins.GetVersion();
        else BackendManager.Ins.GetServerStatus();
    }

    /// <summary>A version text without its dots as a number ("1.0.10" is 1010); 0 when it does not parse.</summary>
    public static int VersionNumber(string version)
    {
        // NumberStyles.None allows digits only, so a letter, a sign or a space, as in "1.0b", ends
        // in the error below.
        if (int.TryParse(version.Replace(".", ""), NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return n;
        Log.Error("Application.version.Replace Error.!");
        return 0;
    }

    private void OnGetVersion(Dictionary<string, int>? latest)
    {
        if (latest == null)
        {
            AskRetry(GameStrings.VersionCheckFailed, () => BackendManager.Ins.GetVersion());
            return;
        }
        var (version, kind) = latest.First();
        if (VersionNumber(Application.version) >= VersionNumber(version))
        {
            BackendManager.Ins.GetServerStatus();
            return;
        }
        var p = Dialogs.Question(JsonManager.Ins.GetString(GameStrings.NewVersion), GameStrings.Update, kind == 1 ? GameStrings.Later : GameStrings.Quit, tapOutsideCloses: true);
        p.subjectYes.Subscribe(_ => Application.OpenURL(storeLink)).AddTo(this);
        switch (kind)
        {
            case 2:
                p.subjectNo.Subscribe(_ => Application.Quit()).AddTo(this);
                break;
            case 1:
                p.subjectNo.Subscribe(_ => BackendManager.Ins.GetServerStatus()).AddTo(this);
                break;
            default:
                p.btNoName = "";
                break;
        }
        p.Show();
    }

    private void OnGetServerStatus(bool running)
    {
        // UserManager's own reaction to this event is subscribed in EnterMain, so until then the
        // maintenance message depends on this handler.
        if (!running)
        {
            UserManager.ShowMaintenanceAndQuit();
            return;
        }
        NickNameCheck();
    }

    private void NickNameCheck()
    {
        if (!string.IsNullOrEmpty(UserManager.Ins.userNickName) || popupBoxNickName.IsAlive())
        {
            EnterMain();
            return;
        }
        popupBoxNickName = PopupBox.Ins.Show(PopupBoxType.PopupBoxNickNameChange,
            new PopupBoxBaseParam { canvasType = PopupCanvasType.Popup_Middle, isNoTouch = true });
        // A refused name arrives as false and is filtered out, so the login keeps waiting for a
        // name that is accepted.
        BackendManager.Ins.OnNickNameChange.Where(ok => ok).Subscribe(_ => EnterMain()).AddTo(this);
    }

    private void EnterMain()
    {
        if (entered) return;
        entered = true;
        var user = UserManager.Ins;
        user.OnTicketCheckFirst();
        user.OnAttendDayCheck();
        user.OnDailyQuestCheck();
        user.ServerStatusCheck();
        user.ServerStatusCheckSubject();
        BackendManager.Ins.GetRankData();
        BackendManager.Ins.GetPost();
        SceneChange.To(ESceneType.Main, ESceneType.Login);
    }

    public static void Build(Scene scene)
    {
        var canvas = UiKit.Canvas("Canvas", 0);
        var root = canvas.transform;
        root.gameObject.SetActive(false);
        // The build kind is declared before the login starts, so the ad manager and the guest delete see it.
        PatchInfo.AddTo(root);
        UiKit.Image(UiKit.Fill(root, "Backdrop"), "UI/Backdrop", Color.white).transform.SetAsFirstSibling();
        var ctl = root.gameObject.AddComponent<LoginManager>();

        ctl.objKR = Title(root, "objKR", GameStrings.GameName, GameStrings.LoginTagline).gameObject;
        ctl.objEN = Title(root, "objEN", null, GameStrings.LoginTagline).gameObject;
        UiKit.Image(root, "imgArt", "Loading/Art", Color.white, Anchor.Center, new Vector2(0, 30), new Vector2(300, 225)).preserveAspect = true;
        ctl.txLoading = UiKit.Label(root, "txLoading", "", 26, Palette.Brown, Anchor.Center, new Vector2(0, -110), new Vector2(480, 40));

        var group = UiKit.Node(root, "AuthGroup", Anchor.Bottom, new Vector2(0, 210), new Vector2(460, 330));
        UiKit.Image(group, "UI/Panel", Color.white);
        ctl.objAuthGroup = group.gameObject;
        UiStyle.Localized(UiKit.Label(group, "txTitle", "", 26, Palette.Brown, Anchor.Top, new Vector2(0, -36), new Vector2(400, 40), bold: true), GameStrings.SignIn);
        ctl.btAuthGoogle = UiStyle.LocalizedButton(group, "btAuthGoogle", GameStrings.SignInWithGoogle, Palette.Blue, Anchor.Top, new Vector2(0, -110), new Vector2(380, 80));
        ctl.btAuthApple = UiStyle.LocalizedButton(group, "btAuthApple", GameStrings.Apple, Palette.Ink, Anchor.Top, new Vector2(0, -200), new Vector2(380, 80));
        ctl.btAuthGuest = UiStyle.LocalizedButton(group, "btAuthGuest", GameStrings.PlayAsGuest, Palette.Orange, Anchor.Top, new Vector2(0, -200), new Vector2(380, 80));
        ctl.btAuthGuestDelete = UiStyle.LocalizedButton(group, "btAuthGuestDelete", GameStrings.DeleteGuest, Palette.Red, Anchor.Top, new Vector2(0, -280), new Vector2(240, 52), 20);
        ctl.btAuthGuestDelete.onClick.AddPersistentListener(ctl, static c => c.OnClickGuestDeleteButton());

        var custom = UiKit.Node(root, "CustomLogin", Anchor.Bottom, new Vector2(0, 230), new Vector2(460, 200));
        UiKit.Image(custom, "UI/Panel", Color.white);
        ctl.inputCustomID = UiKit.Input(custom, "inputCustomID", "ID", Anchor.Center, Vector2.Zero, new Vector2(400, 68));
        ctl.objCustomLogin = custom.gameObject;
        root.gameObject.SetActive(true);
    }

    /// <summary>The title artwork with the game's name under it (the Korean one spells it out) and the tagline.</summary>
    private static RectTransform Title(RectTransform root, string name, int? caption, int tagline)
    {
        var rt = UiKit.Node(root, name, Anchor.Top, new Vector2(0, -190), new Vector2(480, 300));
        UiKit.Image(rt, "imgTitle", "Logo/Title", Color.white, Anchor.Top, new Vector2(0, -110), new Vector2(440, 220)).preserveAspect = true;
        if (caption is int id)
            UiStyle.Localized(UiKit.Label(rt, "txName", "", 30, Palette.OrangeDark, Anchor.Top, new Vector2(0, -240), new Vector2(440, 40), bold: true), id);
        // The tagline sits at -278 under a caption and at -244 without one, 34 units higher.
        UiStyle.Localized(UiKit.Label(rt, "txTagline", "", 20, Palette.BrownSoft, Anchor.Top, new Vector2(0, caption != null ? -278 : -244), new Vector2(440, 30)), tagline);
        return rt;
    }
}
