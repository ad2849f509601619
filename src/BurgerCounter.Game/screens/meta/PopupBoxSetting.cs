/*
 * Builds the settings popup in code and runs it. Template lays out the controls, keeps them in the
 * popup's fields and wires the clicks; Start then fills them from AudioManager, UserManager and
 * BackendManager, which hold the actual values. Language change and account deletion each go
 * through a yes/no question. Linking Google is a chain of two answers: OnClickGoogle saves the
 * sign-in and subscribes, OnLinkingAppCenter takes the first answer and OnChangedLoginGoogle the
 * second, and a failure at either step puts the saved sign-in back. The subscriptions of that
 * chain are held outside the popup, so it can finish after the popup closes.
 */
using System.Net;
using BurgerCounter.Game.Backend;

namespace BurgerCounter.Game.Screens.Meta;

/// <summary>
/// The settings: music and sound volumes with their mute switches, the language, the account (the sign-in in
/// use, linking a guest to Google, deleting the account), coupons, the nickname, the terms and privacy pages
/// and the support mail. Sections are built with <see cref="SettingsLayout"/>.
/// </summary>
public sealed class PopupBoxSetting : PopupBoxBase
{
    /// <summary>
    /// Both names are keys into BackendManager's Settings, so they must match the keys used there
    /// exactly.
    /// </summary>
    public const string SupportEmailSetting = "SupportEmail";
    public const string AppleSignInSetting = "AppleSignIn";

    public Slider? sdBGM, sdSFX;
    public GameObject? objBGMOn, objSFXOn, objBGMOff, objSFXOff;
    public Text? txBGMValue, txSFXValue;
    public List<UILanguageButton> uILanguageButtons = new();
    public Button? btGoogleAuth, btAppleAuth, btCoupon;
    public GameObject? objGoogleComplet, objAppleComplet;
    public Text? txGoogleAuth, txAccount;
    /// <summary>
    /// The open question, kept so that a second click can't stack another one on top of it while it
    /// is alive.
    /// </summary>
    [NonSerialized] public GameObject? popupBoxLanguageQuestion;
    /// <summary>
    /// Holds the Yes and No subscriptions of the current question. Answers call Clear, which ends
    /// them but leaves the container usable for the next question; only OnDestroy calls Dispose.
    /// </summary>
    [NonSerialized] public CompositeDisposable aOnClickLanguage = new();
    [NonSerialized] public GameObject? popupBoxDeleteAccount;
    [NonSerialized] public CompositeDisposable aOnClickDelete = new();
    /// <summary>
    /// The sign-in as it was when linking began. OnClickGoogle fills this and previousAuthType
    /// together, and RestoreSignIn writes both back if either step of the link fails.
    /// </summary>
    [NonSerialized] private string previousAuthKey = "";
    [NonSerialized] private EAuthType previousAuthType;

    protected override void Start()
    {
        SetVolumeControls();
        btCoupon?.gameObject.SetActive(true);
        var user = UserManager.Ins;
        foreach (var b in uILanguageButtons)
        {
            var language = b.eLanguage;
            // The language is read once here, so each button keeps the choice it had when the
            // popup started. AddTo(this) ends the subscription with the popup.
            b.btLanguage?.OnClickAsObservable().Subscribe(_ => OnClickLanguage(language)).AddTo(this);
            UiStyle.SetCurrentTab(b.btLanguage, language == user.eLanguage);
        }
        ReflashAuthButton();
        // The answer to the DeleteAuth call made in OnClickDelete arrives here rather than at the
        // call.
        BackendManager.Ins.OnDeleteAuth.Subscribe(ok =>
        {
            // The loading cover raised in OnClickDelete comes down for both answers, so this must
            // stay above the check of ok; on failure the popup stays open and usable.
            UserManager.Ins.LoadingSetActive(false, 0.5f, 10, true);
            if (!ok) return;
            CloseSelf();
            SceneManager.LoadScene(SceneNames.Login);
        }).AddTo(this);
    }

    protected override void OnDestroy()
    {
        // Dispose rather than Clear, as no further question follows: an answer that arrives after
        // the popup is gone finds no subscriber.
        aOnClickLanguage.Dispose();
        aOnClickDelete.Dispose();
    }

    private static AudioManager Audio => AudioManager.Ins;

    /// <summary>
    /// The cast cuts the fraction off instead of rounding: 0.756 gives 75.6 and shows as "75%", and
    /// 100% appears only when the product reaches 100.
    /// </summary>
    private static string Percent(float v) => string.Format("{0}%", (int)(v * 100));

    /// <summary>Each on-mark shows exactly while its channel plays; a muted channel's slider rests at 0.</summary>
    private void SetVolumeControls()
    {
        var audio = Audio;
        SetChannel(sdBGM, objBGMOn, objBGMOff, txBGMValue, audio.isBgmMute, audio.bgmVolume);
        SetChannel(sdSFX, objSFXOn, objSFXOff, txSFXValue, audio.isSfxMute, audio.sfxVolume);
    }

    private static void SetChannel(Slider? slider, GameObject? on, GameObject? off, Text? label, bool muted, float volume)
    {
        // Takes "playing", the opposite of the stored mute flag, hence the negation.
        ShowOn(on, off, !muted);
        float v = muted ? 0 : volume;
        // Set without notifying, because this only mirrors the stored state. A normal set would
        // run the slider's change handler, and for a muted channel that would overwrite the stored
        // volume with 0.
        slider?.SetValueWithoutNotify(v);
        if (label != null) label.text = Percent(v);
    }

    /// <summary>
    /// Keeps the two marks opposite, so that one shows exactly when the other is hidden.
    /// </summary>
    private static void ShowOn(GameObject? on, GameObject? off, bool playing)
    {
        on?.SetActive(playing);
        off?.SetActive(!playing);
    }

    public void OnClickBGMMute()
    {
        var audio = Audio;
        audio.isBgmMute = !audio.isBgmMute;
        // Unmuting goes to full volume whatever was set before. A channel muted by dragging its
        // slider to 0 has a stored volume of 0, and keeping that would leave it unmuted yet silent
        // at "0%".
        if (!audio.isBgmMute) audio.bgmVolume = 1;
        // Must follow the changes to the flag and the volume, since the controls are redrawn from
        // AudioManager's values.
        SetVolumeControls();
        audio.VolumeChange();
    }

    public void OnClickSFXMute()
    {
        var audio = Audio;
        audio.isSfxMute = !audio.isSfxMute;
        // As for the music: unmuting restarts at 1, so the slider and label go to 100%.
        if (!audio.isSfxMute) audio.sfxVolume = 1;
        SetVolumeControls();
        audio.VolumeChange();
    }

    /// <summary>
    /// Keeps the mute flag in step with the slider. Dragging from 0.4 to 0 mutes the channel, swaps
    /// the marks and stores volume 0; dragging on to 0.25 unmutes it, swaps them back and shows
    /// "25%". A missing slider counts as 0 and therefore mutes.
    /// </summary>
    public void OnChangedBGMSlider()
    {
        var audio = Audio;
        float v = sdBGM?.value ?? 0;
        // The marks are touched only when the flag actually flips, so a drag from 0.3 to 0.6
        // changes just the label and the volume.
        if (v > 0 && audio.isBgmMute) { audio.isBgmMute = false; ShowOn(objBGMOn, objBGMOff, true); }
        else if (v <= 0 && !audio.isBgmMute) { audio.isBgmMute = true; ShowOn(objBGMOn, objBGMOff, false); }
        if (txBGMValue != null) txBGMValue.text = Percent(v);
        audio.bgmVolume = v;
        audio.VolumeChange();
    }

    /// <summary>
    /// The same rules as OnChangedBGMSlider, applied to the effects channel and its own marks,
    /// label and volume.
    /// </summary>
    public void OnChangedSFXSlider()
    {
        var audio = Audio;
        float v = sdSFX?.value ?? 0;
        if (v > 0 && audio.isSfxMute) { audio.isSfxMute = false; ShowOn(objSFXOn, objSFXOff, true); }
        else if (v <= 0 && !audio.isSfxMute) { audio.isSfxMute = true; ShowOn(objSFXOn, objSFXOff, false); }
        if (txSFXValue != null) txSFXValue.text = Percent(v);
        audio.sfxVolume = v;
        audio.VolumeChange();
    }

    /// <summary>Whether the Apple sign-in shows on this screen (the setting "AppleSignIn": Settings, or Hidden).</summary>
    private static bool AppleShown => BackendManager.Ins.Settings.Get(AppleSignInSetting, "Settings") != "Hidden";

    /// <summary>The account section follows the sign-in in use.</summary>
    public void ReflashAuthButton()
    {
        // Called from Start and again after a successful Google link, so it has to bring the
        // section from the guest state to the linked one as well as set it up the first time.
        var kind = BackendManager.Ins.eAuthType;
        switch (kind)
        {
            case EAuthType.GuestAuth:
                btGoogleAuth?.gameObject.SetActive(true);
                objGoogleComplet?.SetActive(false);
                objAppleComplet?.SetActive(false);
                btAppleAuth?.gameObject.SetActive(false);
                break;
            // The Apple mark isn't touched here: LinkButton makes it a child of the Apple button,
            // so hiding the button hides the mark too. The Apple case leaves the Google mark alone
            // for the same reason.
            case EAuthType.GoogleAuth:
                btGoogleAuth?.gameObject.SetActive(true);
                objGoogleComplet?.SetActive(true);
                btAppleAuth?.gameObject.SetActive(false);
                break;
            // The setting is consulted only here. With "Hidden" an Apple player sees neither link
            // button, and only the account line names the sign-in.
            case EAuthType.AppleAuth:
                btGoogleAuth?.gameObject.SetActive(false);
                btAppleAuth?.gameObject.SetActive(AppleShown);
                objAppleComplet?.SetActive(AppleShown);
                break;
        }
        // A linked account is shown, not linked again.
        if (btGoogleAuth != null) btGoogleAuth.interactable = kind == EAuthType.GuestAuth;
        // The same button serves as an offer and as a label: a guest reads the link text, while a
        // linked player reads just the service's name.
        if (txGoogleAuth != null) txGoogleAuth.text = JsonManager.Ins.GetString(kind == EAuthType.GuestAuth ? GameStrings.LinkGoogle : GameStrings.Google);
        if (txAccount != null) txAccount.text = AccountLine(kind);
    }

    private static string AccountLine(EAuthType kind)
    {
        var json = JsonManager.Ins;
        var firebase = GFirebase.Ins;
        // The account's address is added in brackets only when GFirebase has one, so a missing
        // address leaves the plain service name instead of empty brackets. Any kind other than
        // Google or Apple reads as guest.
        string name = kind switch
        {
            EAuthType.GoogleAuth => json.GetString(GameStrings.Google) + (string.IsNullOrEmpty(firebase.googleAccount) ? "" : $" ({firebase.googleAccount})"),
            EAuthType.AppleAuth => json.GetString(GameStrings.Apple) + (string.IsNullOrEmpty(firebase.appleUserEmail) ? "" : $" ({firebase.appleUserEmail})"),
            _ => json.GetString(GameStrings.Guest),
        };
        return json.Format(GameStrings.SignedInAs, name);
    }

    public void OnClickLanguage(ELanguage language)
    {
        // Does nothing for the language already in use, or while a question is still open; a
        // second question would add its subscriptions to the same container, and one answer would
        // then clear both.
        if (language == UserManager.Ins.eLanguage || popupBoxLanguageQuestion.IsAlive()) return;
        var p = Question(GameStrings.ChangeLanguageQuestion, GameStrings.Ok);
        p.subjectYes.Subscribe(_ =>
        {
            // Clearing first ends the Yes and No subscriptions together, so a question is answered
            // once.
            aOnClickLanguage.Clear();
            // Has to be set before the scene change below, because the reloaded scene takes its
            // texts from this value.
            UserManager.Ins.eLanguage = language;
            CloseSelf();
            // Every text is drawn again in the new language.
            SceneChange.To(ESceneType.Main, ESceneType.Main);
        }).AddTo(aOnClickLanguage);
        p.subjectNo.Subscribe(_ => aOnClickLanguage.Clear()).AddTo(aOnClickLanguage);
        popupBoxLanguageQuestion = PopupBox.Ins.Show(PopupBoxType.PopupBoxYesNo, p);
    }

    /// <summary>
    /// The extra text is appended as it is, without a separator, so a caller that wants it on its
    /// own line passes the line break itself, as OnClickDelete does.
    /// </summary>
    private static PopupBoxYesNoParam Question(int textId, int yesId, string more = "")
        => Dialogs.Question(JsonManager.Ins.GetString(textId) + more, yesId, GameStrings.Cancel, PopupCanvasType.Popup_Middle, tapOutsideCloses: true);

    /// <summary>
    /// Starts linking a guest to Google. The result comes through OnLinkingAppCenter, which on
    /// success asks the backend to change the login, and then through OnChangedLoginGoogle. The
    /// loading cover raised here is lowered by whichever of the two ends the chain.
    /// </summary>
    public void OnClickGoogle()
    {
        var backend = BackendManager.Ins;
        var firebase = GFirebase.Ins;
        if (backend.eAuthType != EAuthType.GuestAuth) return;
        UserManager.Ins.LoadingSetActive(true, 0.5f, 7, true);
        // Saved before anything is started, because a failure at either step writes these values
        // back.
        previousAuthKey = backend.AuthKey;
        previousAuthType = backend.eAuthType;
        // Listening before the link starts: a token request that fails at once still answers here.
        backend.aOnChangedLoginGoogle?.Dispose();
        // Kept on the backend rather than tied to this popup, so closing the screen doesn't cut
        // off the answer. Disposing the old one first leaves a single listener after repeated
        // attempts.
        backend.aOnChangedLoginGoogle = backend.OnChangedLoginGoogle.Subscribe(OnChangedLoginGoogle);
        // This subscription also outlives the popup: it sits in GFirebase's own container until
        // OnLinkingAppCenter clears it.
        firebase.OnLinkingAppCenter.Subscribe(OnLinkingAppCenter).AddTo(firebase.sOnLinkingAppCenter);
        firebase.LinkingAuth(EAuthType.GoogleAuth);
    }

    /// <summary>
    /// First answer of the link. Success is only half the way, so the loading cover stays up while
    /// the backend changes the login.
    /// </summary>
    private void OnLinkingAppCenter(bool ok)
    {
        Log.Info("GFirebase.Ins.OnLinkingAppCenter");
        // Cleared on either answer; otherwise the next attempt would add a second subscription and
        // this method would run twice.
        GFirebase.Ins.sOnLinkingAppCenter.Clear();
        var backend = BackendManager.Ins;
        if (ok)
        {
            backend.ChangedLoginGoogle();
            return;
        }
        // The second step won't be asked for now, so its listener is dropped before the old
        // sign-in is put back.
        backend.aOnChangedLoginGoogle?.Dispose();
        RestoreSignIn();
        UserManager.Ins.LoadingSetActive(false, 0.5f, 7, true);
        Dialogs.Toast(GameStrings.GoogleLinkFailed);
    }

    /// <summary>
    /// Second and last answer of the link: it drops its own listener, restores the saved sign-in on
    /// failure and lowers the loading cover in both cases.
    /// </summary>
    private void OnChangedLoginGoogle(bool ok)
    {
        Log.Info("PlayFabManager.Ins.OnPlayfabGoogleLinkAuth");
        var backend = BackendManager.Ins;
        backend.aOnChangedLoginGoogle?.Dispose();
        backend.aOnChangedLoginGoogle = null;
        if (!ok) RestoreSignIn();
        // The answer may come after the screen was closed; the stored sign-in is put right either way.
        if (this.IsAlive() && ok) ReflashAuthButton();
        UserManager.Ins.LoadingSetActive(false, 0.5f, 7, true);
    }

    /// <summary>
    /// Key and type describe one sign-in and are put back together. Both callers are subscribed
    /// only in OnClickGoogle, after it has saved the values.
    /// </summary>
    private void RestoreSignIn()
    {
        var backend = BackendManager.Ins;
        backend.AuthKey = previousAuthKey;
        backend.eAuthType = previousAuthType;
    }

    public void OnClickDelete()
    {
        // One question at a time, for the same reason as in OnClickLanguage.
        if (popupBoxDeleteAccount.IsAlive()) return;
        // The service deletes the account after a grace period in which signing in again keeps it; a guest cannot sign in again.
        bool guest = BackendManager.Ins.eAuthType == EAuthType.GuestAuth;
        var p = Question(GameStrings.DeleteAccountQuestion, GameStrings.Delete, "\n" + JsonManager.Ins.GetString(guest ? GameStrings.GuestDeletionFinal : GameStrings.DeletionGracePeriod));
        p.destructive = true;
        p.subjectYes.Subscribe(_ =>
        {
            aOnClickDelete.Clear();
            // Stays up until the OnDeleteAuth handler set up in Start receives the answer.
            UserManager.Ins.LoadingSetActive(true, 0.5f, 10, true);
            BackendManager.Ins.DeleteAuth();
            NotifyManager.Ins.SetAllNotifyMarkOff();
        }).AddTo(aOnClickDelete);
        p.subjectNo.Subscribe(_ => aOnClickDelete.Clear()).AddTo(aOnClickDelete);
        popupBoxDeleteAccount = PopupBox.Ins.Show(PopupBoxType.PopupBoxYesNo, p);
    }

    private static void ShowMiddle(PopupBoxType kind) =>
        PopupBox.Ins.Show(kind, new PopupBoxBaseParam { canvasType = PopupCanvasType.Popup_Middle, isCloseToPopup = true, isAvoidDuplication = true });

    public void OnClickCoupon() => ShowMiddle(PopupBoxType.PopupBoxCoupon);

    public void OnClickNickNameChange() => ShowMiddle(PopupBoxType.PopupBoxNickNameChange);

    public void OnClickTos() => OpenOutside(BackendManager.Ins.Settings.Get("TermsUrl", ""), mail: false);

    public void OnClickPrivacy() => OpenOutside(BackendManager.Ins.Settings.Get("PrivacyUrl", ""), mail: false);

    /// <summary>
    /// Hands a page or the support mail to the system and shows its address beside it, with a button that copies
    /// it: a machine without a browser or a mail program (or one that fails after it starts, which the game cannot
    /// see) still leaves the player the address.
    /// </summary>
    private static void OpenOutside(string address, bool mail, string? link = null)
    {
        // The test is on the address and not the link, because a mailto link has text in it even
        // when no support address is set.
        if (address.Length == 0)
        {
            Dialogs.Message(JsonManager.Ins.GetString(GameStrings.LinkNotSet), tapOutsideCloses: true).Show();
            return;
        }
        // Pages pass no link, so the address itself is opened. For mail the long mailto link is
        // opened, while the dialog and the copy button use only the bare address.
        bool opened = Application.OpenURL(link ?? address);
        int text = mail ? (opened ? GameStrings.MailOpening : GameStrings.MailNotOpened) : (opened ? GameStrings.LinkOpening : GameStrings.LinkNotOpened);
        // Yes is the copy button and No merely closes, so only Yes gets a handler.
        var p = Dialogs.Question(JsonManager.Ins.Format(text, address), GameStrings.Copy, GameStrings.Close, tapOutsideCloses: true);
        // Needs no container like the other questions: the handler uses only the address and
        // nothing of this popup. It is attached before Show, so no press can come too early.
        p.subjectYes.Subscribe(_ =>
        {
            Application.CopyToClipboard(address);
            Dialogs.Toast(GameStrings.AddressCopied, PopupCanvasType.Popup_Top);
        });
        p.Show();
    }

    public void OnClickSendMail()
    {
        var user = UserManager.Ins;
        var body = SupportMailBody(JsonManager.Ins.GetString(GameStrings.SupportMailBody), user.userNickName, user.userGamerID, Application.version,
            SystemInfo.deviceModel, SystemInfo.operatingSystem, OsName);
        // An unset address ends in OpenOutside's "not set" message, and the link built from it is
        // never used.
        var address = BackendManager.Ins.Settings.Get(SupportEmailSetting, "");
        OpenOutside(address, mail: true, SupportMailUrl(address, JsonManager.Ins.GetString(GameStrings.SupportMailSubject), body));
    }

    /// <summary>The system the game runs on, for the support mail.</summary>
    public static string OsName => OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : OperatingSystem.IsLinux() ? "Linux" : "Desktop";

    /// <summary>The support mail's body: the player's text area, then what support needs to know about the player and the device.</summary>
    public static string SupportMailBody(string prompt, string nickname, string gamerId, string version, string deviceModel, string operatingSystem, string os) =>
        prompt + "\n***********************" + new string('\n', 15) + "\n*********** Info ************"
        + "\nNickname: " + nickname + "\nUser Number: " + gamerId + "\nClientVersion: " + version
        + "\ndeviceModel: " + deviceModel + "\noperatingSystem: " + operatingSystem + "\nOS: " + os
        + "\n*********************************";

    /// <summary>A mailto link whose subject and body are escaped for a URL, spaces as "%20".</summary>
    public static string SupportMailUrl(string address, string subject, string body) =>
        "mailto:" + address + "?subject=" + Escape(subject) + "&body=" + Escape(body);

    /// <summary>
    /// UrlEncode writes a space as "+" and a real plus as "%2B", so each "+" left in the result
    /// stands for a space and can be replaced without harm: "a b+c" becomes "a+b%2Bc" and then
    /// "a%20b%2Bc". A mail program may show a bare "+" literally.
    /// </summary>
    public static string Escape(string text) => WebUtility.UrlEncode(text).Replace("+", "%20");

    public void OnClickClose() => CloseSelf();

    /// <summary>
    /// Builds the popup's object tree and fills the fields that Start and the handlers rely on. The
    /// listeners are static lambdas that receive the popup as an argument, so they capture nothing
    /// from this method.
    /// </summary>
    public static GameObject Template()
    {
        var (popup, panel) = UiStyle.PopupFrame<PopupBoxSetting>(PopupBoxType.PopupBoxSetting, new Vector2(520, 900), GameStrings.Settings);
        UiStyle.CloseButton(panel).onClick.AddPersistentListener(popup, static p => p.OnClickClose());
        var column = SettingsLayout.Column(panel, 96, 790);
        SoundSection(column, popup);
        LanguageSection(column, popup);
        AccountSection(column, popup);
        MoreSection(column, popup);
        UIDisplaySettings.Build(column, popup.gameObject);
        return popup.gameObject;
    }

    private static void SoundSection(RectTransform column, PopupBoxSetting popup)
    {
        // The last argument matches the number of rows placed below, here indexes 0 and 1; a new
        // row needs the count raised with it. The other sections follow the same pattern.
        var section = SettingsLayout.Section(column, "Sound", GameStrings.Audio, 2);
        var bgm = SettingsLayout.VolumeRow(SettingsLayout.Row(section, "BGM", 0), GameStrings.Music, "Icon/Music", popup, static p => p.OnClickBGMMute(), static p => p.OnChangedBGMSlider());
        (popup.sdBGM, popup.objBGMOn, popup.objBGMOff, popup.txBGMValue, _) = bgm;
        var sfx = SettingsLayout.VolumeRow(SettingsLayout.Row(section, "SFX", 1), GameStrings.Sound, "Icon/Sound", popup, static p => p.OnClickSFXMute(), static p => p.OnChangedSFXSlider());
        (popup.sdSFX, popup.objSFXOn, popup.objSFXOff, popup.txSFXValue, _) = sfx;
    }

    private static void LanguageSection(RectTransform column, PopupBoxSetting popup)
    {
        var row = SettingsLayout.Row(SettingsLayout.Section(column, "Language", GameStrings.Language, 1), "Choices", 0);
        (ELanguage language, int label)[] choices = { (ELanguage.KR, GameStrings.Korean), (ELanguage.EN, GameStrings.English) };
        for (int i = 0; i < choices.Length; i++)
        {
            // Names follow the enum, giving "btKR" and "btEN", and the last two arguments place
            // cell i out of the number of choices, so another entry in the array narrows the cells
            // without further changes.
            var b = SettingsLayout.CellButton(row, "bt" + choices[i].language, choices[i].label, Palette.Blue, i, choices.Length);
            // A white tint leaves the button in its own colour while it can't be pressed, instead
            // of greying it.
            b.colors.disabledColor = Color.white;
            // Start walks this list to attach the clicks, so a button left out of it would do
            // nothing.
            popup.uILanguageButtons.Add(new UILanguageButton { eLanguage = choices[i].language, btLanguage = b });
        }
    }

    private static void AccountSection(RectTransform column, PopupBoxSetting popup)
    {
        var section = SettingsLayout.Section(column, "Account", GameStrings.Account, 3);
        var line = SettingsLayout.Row(section, "Status", 0);
        // Starts empty and is filled by ReflashAuthButton. An email address can make the line
        // long, hence the shrinking.
        popup.txAccount = UiStyle.ShrinkToFit(UiKit.Label(UiKit.Fill(line, "txAccount"), "", 20, Palette.Brown, TextAnchor.MiddleLeft), 12);
        var links = SettingsLayout.Row(section, "Links", 1);
        // Both link buttons take the same full-width cell of this row. They don't collide because
        // ReflashAuthButton never leaves both active.
        popup.btGoogleAuth = LinkButton(links, "btGoogleAuth", GameStrings.LinkGoogle, Palette.Blue, out popup.objGoogleComplet);
        popup.btGoogleAuth.onClick.AddPersistentListener(popup, static p => p.OnClickGoogle());
        // Relies on CellButton naming its label child "Text"; under another name Find would return
        // nothing and building the popup would fail here.
        popup.txGoogleAuth = popup.btGoogleAuth.transform.Find("Text")!.gameObject.GetComponent<Text>();
        popup.btAppleAuth = LinkButton(links, "btAppleAuth", GameStrings.Apple, Palette.Ink, out popup.objAppleComplet);
        // Shown while signed in with Apple; it marks the sign-in rather than starting one.
        popup.btAppleAuth.interactable = false;
        var delete = SettingsLayout.CellButton(SettingsLayout.Row(section, "Delete", 2), "btDelete", GameStrings.DeleteAccount, UiStyle.Danger, 0, 1);
        delete.onClick.AddPersistentListener(popup, static p => p.OnClickDelete());
    }

    private static Button LinkButton(RectTransform row, string name, int labelId, Color color, out GameObject? linked)
    {
        var b = SettingsLayout.CellButton(row, name, labelId, color, 0, 1);
        // ReflashAuthButton disables the Google button once linked, and the Apple one is never
        // enabled; white keeps them looking like a status and not like a greyed-out button.
        b.colors.disabledColor = Color.white;
        var mark = UiKit.Image(b.transform, "objComplet", "Icon/Check", Color.white, Anchor.Right, new Vector2(-34, 2), new Vector2(40, 40));
        mark.preserveAspect = true;
        // Handed out separately so that the check mark can be switched without touching the
        // button, though it disappears with the button as its child.
        linked = mark.gameObject;
        return b;
    }

    private static void MoreSection(RectTransform column, PopupBoxSetting popup)
    {
        var section = SettingsLayout.Section(column, "More", GameStrings.More, 3);
        var first = SettingsLayout.Row(section, "Row0", 0);
        // Kept in a field because Start switches it on; the other buttons of this section are
        // needed only while they are wired here.
        popup.btCoupon = SettingsLayout.CellButton(first, "btCoupon", GameStrings.Coupon, UiStyle.Primary, 0, 2);
        popup.btCoupon.onClick.AddPersistentListener(popup, static p => p.OnClickCoupon());
        SettingsLayout.CellButton(first, "btNickName", GameStrings.ChangeNickname, UiStyle.Primary, 1, 2).onClick.AddPersistentListener(popup, static p => p.OnClickNickNameChange());
        var second = SettingsLayout.Row(section, "Row1", 1);
        SettingsLayout.CellButton(second, "btTos", GameStrings.TermsOfService, Palette.Blue, 0, 2).onClick.AddPersistentListener(popup, static p => p.OnClickTos());
        SettingsLayout.CellButton(second, "btPrivacy", GameStrings.PrivacyPolicy, Palette.Blue, 1, 2).onClick.AddPersistentListener(popup, static p => p.OnClickPrivacy());
        SettingsLayout.CellButton(SettingsLayout.Row(section, "Row2", 2), "btSendMail", GameStrings.ContactUs, UiStyle.Confirm, 0, 1).onClick.AddPersistentListener(popup, static p => p.OnClickSendMail());
    }
}
