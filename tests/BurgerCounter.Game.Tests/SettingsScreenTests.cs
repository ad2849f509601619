/*
 * Plays the settings popup as a player would, with taps, drags and typing, and checks the outcome
 * on the widgets, in the live managers and in what is stored on the device or the service. Tests
 * of the screen begin with OpenSettings, whose returned component exposes the widgets, while the
 * path constants tell the driver where to tap. Rows low in the list need ScrollSettings first.
 * Work that goes through the service is finished with Settle before anything is asserted. The
 * theory at the end calls the escaping method directly, without the popup.
 */
using BurgerCounter.Client;
using BurgerCounter.Engine;
using BurgerCounter.Engine.UI;
using BurgerCounter.Service;
using R3;

namespace BurgerCounter.Game.Tests;

/// <summary>The settings from the lobby: sound, language, the account, coupons, nickname, pages and support mail.</summary>
public class SettingsScreenTests : LobbyScreenTest
{
    /// <summary>
    /// Paths are object names joined from the canvas down, so renaming or moving a node in the
    /// layout breaks the taps that use them. Column is the scrolled content holding the rows; the
    /// close button sits on Panel and does not scroll.
    /// </summary>
    private const string Panel = Bottom + "PopupBoxSetting(Clone)/Panel";
    private const string Column = Panel + "/svSettings/Viewport/Content";
    /// <summary>
    /// Question and YesNo are the same kind of popup on different canvases: the language and
    /// deletion questions open on Popup_Middle, the dialogs showing an address on Popup_Top. A test
    /// must use the path of the right canvas to find the buttons.
    /// </summary>
    private const string Question = "Popup_Middle(Clone)/PopupBoxYesNo(Clone)/Panel";
    private const string YesNo = "Popup_Top(Clone)/PopupBoxYesNo(Clone)/Panel";
    private const string Sheet = "AccountPicker/Panel";

    /// <summary>
    /// The returned component is good only while this popup lives. After a close or a scene change
    /// the settings have to be opened again and the new component used.
    /// </summary>
    private PopupBoxSetting OpenSettings()
    {
        var settings = OpenFromLobby<PopupBoxSetting>("btSetting");
        Host.Frames(2);
        return settings;
    }

    /// <summary>
    /// A normalized position of 1 is the top of the list and 0 the bottom. The frames afterwards
    /// let the moved content settle before the driver looks for a button in it.
    /// </summary>
    private void ScrollSettings(float normalized)
    {
        GameObject.FindObjectOfType<PopupBoxSetting>()!.transform.Find("Panel/svSettings")!.gameObject.GetComponent<ScrollRect>()!.verticalNormalizedPosition = normalized;
        Host.Frames(2);
    }

    private static AudioManager Audio => AudioManager.Ins;

    /// <summary>
    /// Signs with the secret kept under the same setting name in the backend's settings, so the
    /// service accepts the token as the provider's own. The secret is created on first use, so it
    /// does not matter who asks for it first.
    /// </summary>
    private string IssueGoogleToken(string email) =>
        new LocalIdentityProvider(Backend.Settings.GetOrCreateSecret("IdentityTokenKey"), () => DeviceClock.UtcNow).IssueIdToken(email);

    /// <summary>
    /// Slider, mute flag, icons, percentage text and audio source must agree after every step,
    /// whichever control caused the change.
    /// </summary>
    [Fact]
    public void Volumes_and_mutes_take_effect_at_once_and_persist()
    {
        var s = OpenSettings();
        Host.Wait(2);
        Assert.Equal("100%", s.txBGMValue!.text);
        Assert.True(s.objBGMOn!.activeSelf);

        // The drag is far longer than needed, so the slider stops at its lower end; reaching 0 by
        // dragging counts as muting.
        Driver.Drag(Column + "/Sound/BGM/sdVolume", new System.Numerics.Vector2(-400, 0));
        Assert.True(Audio.isBgmMute);
        Assert.False(s.objBGMOn.activeSelf);
        Assert.True(s.objBGMOff!.activeSelf);
        Assert.Equal("0%", s.txBGMValue.text);
        Assert.Equal(0, Audio.bgmAudio!.volume);

        // Setting the value raises the same change event as a drag. Anything above 0 lifts the
        // mute, and 0.4 reads as 40% and plays at 0.4.
        s.sdBGM!.value = 0.4f;
        Assert.False(Audio.isBgmMute);
        Assert.True(s.objBGMOn.activeSelf);
        Assert.Equal("40%", s.txBGMValue.text);
        Assert.Equal(0.4f, Audio.bgmAudio.volume, 3);

        // Muting by button pulls the slider to 0. Pressing again goes to full volume, not back to
        // the 0.4 set just before.
        Driver.Tap(Column + "/Sound/BGM/btMute");
        Assert.True(Audio.isBgmMute);
        Assert.Equal(0, s.sdBGM.value);
        Assert.Equal(0, Audio.bgmAudio.volume);
        Driver.Tap(Column + "/Sound/BGM/btMute");
        Assert.False(Audio.isBgmMute);
        Assert.Equal(1, s.sdBGM.value);
        Assert.Equal("100%", s.txBGMValue.text);
        Assert.Equal(1, Audio.bgmAudio.volume);

        // Level and mute are stored under separate keys: after muting, the sources are silent and
        // the flag is 1, yet the stored level is still 0.25.
        s.sdSFX!.value = 0.25f;
        Driver.Tap(Column + "/Sound/SFX/btMute");
        Assert.All(Audio.sfxAudio, a => Assert.Equal(0, a.volume));
        Assert.Equal(1, PlayerPrefs.GetInt(AudioManager.SfxMuteKey));
        Assert.Equal(0.25f, PlayerPrefs.GetFloat(AudioManager.SfxKey), 3);

        // A new screen shows what was stored.
        Driver.Tap(Panel + "/btClose");
        Host.Frames(2);
        var again = OpenSettings();
        // The stored mute wins over the stored level: the effects slider opens at 0 although 0.25
        // is saved, while the unmuted music opens at 100%.
        Assert.False(again.objSFXOn!.activeSelf);
        Assert.Equal(0, again.sdSFX!.value);
        Assert.Equal("100%", again.txBGMValue!.text);
    }

    [Fact]
    public void A_language_switch_with_popups_open_redraws_every_text_persists_and_switches_back()
    {
        Assert.Equal("Mailbox", Driver.GetText("Main/Canvas/btMail/txLabel"));
        var s = OpenSettings();
        Driver.Tap(Column + "/Language/Choices/btKR");
        Assert.Single(GameObject.FindObjectsOfType<PopupBoxYesNo>());
        // With the question already open, further choices, even of the other language, must not
        // stack a second one.
        s.OnClickLanguage(ELanguage.KR);
        s.OnClickLanguage(ELanguage.EN);
        Assert.Single(GameObject.FindObjectsOfType<PopupBoxYesNo>());
        // This toast puts a popup on another canvas as well, so the switch has more than the
        // settings and the question to clear away.
        Dialogs.Toast(6310, PopupCanvasType.Popup_Top);
        Driver.Tap(Question + "/btYes");
        // Leaving the lobby scene is awaited first; otherwise the wait for the lobby could be
        // satisfied by the old one, still in the former language.
        Assert.True(Driver.WaitUntil(() => SceneManager.GetActiveScene().name != MainManager.SceneName, 2));
        WaitForLobby();
        Assert.Equal("우편함", Driver.GetText("Main/Canvas/btMail/txLabel"));
        Assert.Equal("설정", Driver.GetText("Main/Canvas/btSetting/txLabel"));
        Assert.Equal((int)ELanguage.KR, PlayerPrefs.GetInt(LanguageSetting.Key));
        Assert.Empty(GameObject.FindObjectsOfType<PopupBoxBase>());
        Assert.Equal(0, PopupBox.Ins.GetPopupCount());

        s = OpenSettings();
        Assert.Equal("설정", s.transform.Find("Panel/TitleBar/txTitle")!.gameObject.GetComponent<Text>()!.text);
        // The button of the language in use cannot be pressed, so the handler is called directly
        // to reach its own check.
        Assert.False(Driver.IsInteractable(Column + "/Language/Choices/btKR"));
        // Choosing the language in use asks nothing.
        s.OnClickLanguage(ELanguage.KR);
        Assert.Empty(GameObject.FindObjectsOfType<PopupBoxYesNo>());
        Driver.Tap(Column + "/Language/Choices/btEN");
        Driver.Tap(Question + "/btYes");
        Assert.True(Driver.WaitUntil(() => SceneManager.GetActiveScene().name != MainManager.SceneName, 2));
        WaitForLobby();
        Assert.Equal("Mailbox", Driver.GetText("Main/Canvas/btMail/txLabel"));
        Assert.Equal(ELanguage.EN, User.eLanguage);
    }

    /// <summary>
    /// Four attempts run on one open settings popup. The first three must leave the guest's sign-in
    /// type and free the screen, or the next could not start.
    /// </summary>
    [Fact]
    public void A_guest_links_to_Google_through_the_account_sheet_and_a_failed_link_keeps_the_guest()
    {
        var s = OpenSettings();
        Assert.Equal(JsonManager.Ins.Format(6302, JsonManager.Ins.GetString(261)), s.txAccount!.text);
        Assert.False(s.objGoogleComplet!.activeSelf);
        Assert.False(s.btAppleAuth!.gameObject.activeSelf);

        // No social user: the toast, and the guest stays as it was.
        GFirebase.Ins.LocalUserAvailable = false;
        // Without a local user the attempt ends before any sheet needs answering. The flag is put
        // back afterwards because the later attempts depend on it.
        Driver.Tap(Column + "/Account/Links/btGoogleAuth");
        Assert.True(Toasted(132));
        Assert.False(LoadingShown);
        Assert.Equal(EAuthType.GuestAuth, Backend.eAuthType);
        GFirebase.Ins.LocalUserAvailable = true;

        // The sheet closed without an account.
        Driver.Tap(Column + "/Account/Links/btGoogleAuth");
        // The loading cover is up while the sheet waits for an answer, so cancelling has to take
        // it down too.
        Assert.True(LoadingShown);
        Driver.Tap(Sheet + "/btCancel");
        Settle();
        Assert.Equal(EAuthType.GuestAuth, Backend.eAuthType);
        Assert.False(LoadingShown);

        // An address that already belongs to another account is refused by the service.
        var other = new BackendClient(new InProcessTransport(Server.Start().Handle));
        // A second client, with its own transport, claims the address first, so the guest's
        // attempt meets an account that exists.
        Assert.True(other.FederatedSignIn(IssueGoogleToken("taken@example.com"), "google").IsSuccess);
        Driver.Tap(Column + "/Account/Links/btGoogleAuth");
        Driver.Type(Sheet + "/inEmail", "taken@example.com");
        Driver.Tap(Sheet + "/btContinue");
        Settle();
        Assert.NotNull(PopupBox.Ins.Top<PopupBoxYes>());
        Assert.Equal(EAuthType.GuestAuth, Backend.eAuthType);
        // The refusal dialog is closed from code, so that it is not left over the settings for the
        // next tap.
        PopupBox.Ins.Close(PopupBox.Ins.Top<PopupBoxYes>()!.gameObject);
        Host.Frames(2);

        Driver.Tap(Column + "/Account/Links/btGoogleAuth");
        Driver.Type(Sheet + "/inEmail", "chef@example.com");
        Driver.Tap(Sheet + "/btContinue");
        Settle();
        Assert.Equal(EAuthType.GoogleAuth, Backend.eAuthType);
        Assert.True(s.objGoogleComplet.activeSelf);
        Assert.False(s.btGoogleAuth!.interactable);
        Assert.Equal(JsonManager.Ins.Format(6302, "Google (chef@example.com)"), s.txAccount.text);
        Assert.False(LoadingShown);
        // Asks the service itself, since the sign-in type checked above is only the game's own
        // view.
        Assert.Equal("google", Backend.Client!.GetUserInfo().Body!["row"]!["subscriptionType"]!.GetValue<string>());
        Assert.True(Logged("GFirebase.Ins.OnLinkingAppCenter"));
        Assert.True(Logged("PlayFabManager.Ins.OnPlayfabGoogleLinkAuth"));
    }

    /// <summary>
    /// Gold is saved before the deletion and looked for after signing in again, which tells a
    /// restored account from a fresh one.
    /// </summary>
    [Fact]
    public void Deleting_asks_once_returns_to_the_login_and_signing_in_again_within_the_grace_period_keeps_the_account()
    {
        // Replaces the source of Google tokens, so linking here and signing in later both get a
        // token for the same address and no sheet has to be filled in.
        GFirebase.Ins.GoogleTokenSource = done => done(true, "", IssueGoogleToken("back@example.com"));
        User.isTos = true;
        var s = OpenSettings();
        Driver.Tap(Column + "/Account/Links/btGoogleAuth");
        Settle();
        Assert.Equal(EAuthType.GoogleAuth, Backend.eAuthType);
        var gamer = User.userGamerID;
        User.goodsInfo._Gold = 1234;
        Backend.SaveData();
        Settle();
        // Raises one notice beforehand; without it, the later check that all are off would say
        // nothing about the deletion clearing them.
        NotifyManager.Ins.SetNotifyType(ENotifyType.Achieve, true);

        Driver.Tap(Column + "/Account/Delete/btDelete");
        s.OnClickDelete();
        var question = Assert.Single(GameObject.FindObjectsOfType<PopupBoxYesNo>());
        Assert.Contains(JsonManager.Ins.GetString(6303), question.desc!.text);
        // The question and its one sentence about the grace period, nothing that says the progress goes at once.
        Assert.Equal(JsonManager.Ins.GetString(129) + "\n" + JsonManager.Ins.GetString(6303), question.desc.text);
        Assert.Equal(UiStyle.Danger, question.btYes!.targetGraphic!.color);
        Driver.Tap(Question + "/btYes");
        Settle();
        Assert.Equal(LoginManager.SceneName, SceneManager.GetActiveScene().name);
        Assert.Equal(EAuthType.None, Backend.eAuthType);
        Assert.All(Enum.GetValues<ENotifyType>(), t => Assert.False(NotifyManager.Ins.GetNotifyType(t)));

        // Three days later the same Google account signs in: the deletion is called off and nothing is lost.
        Device = Device.AddDays(3);
        Settle();
        Driver.Tap("Login/Canvas/AuthGroup/btAuthGoogle");
        WaitForLobby();
        // The same gamer ID together with the 1234 gold shows that the old account came back, and
        // the dialog tells the player so.
        Assert.Equal(gamer, User.userGamerID);
        Assert.Equal(1234, User.goodsInfo._Gold);
        Assert.Equal(JsonManager.Ins.GetString(6305), Top<PopupBoxYes>().desc!.text);
    }

    [Fact]
    public void The_coupon_and_nickname_popups_open_from_the_settings_and_a_coupon_is_redeemed_once()
    {
        Assert.True(Operator.CreateCoupon(Key, "BURGER2027", new[] { new ItemGrant("GD", 300) }).IsSuccess);
        int gold = User.goodsInfo._Gold;
        OpenSettings();
        ScrollSettings(0);
        Driver.Tap(Column + "/More/Row0/btCoupon");
        var coupon = Top<PopupBoxCoupon>();
        const string Coupon = "Popup_Middle(Clone)/PopupBoxCoupon(Clone)/Panel";
        Driver.Type(Coupon + "/inputFieldCoupon", "BURGER2027");
        Driver.Tap(Coupon + "/btApply");
        Settle();
        // A redeemed coupon closes its popup, and the 300 gold must show both in memory and in the
        // row saved on the service.
        Assert.False(coupon.IsAlive());
        Assert.Equal(gold + 300, User.goodsInfo._Gold);
        Assert.Equal(gold + 300, SavedGoods("Gold"));

        Driver.Tap(Column + "/More/Row0/btCoupon");
        Driver.Type(Coupon + "/inputFieldCoupon", "BURGER2027");
        Driver.Tap(Coupon + "/btApply");
        Settle();
        // The second use is refused with a toast and the gold stays at 300 above the start. The
        // popup remains open this time, so it is closed by hand before the nickname row is tapped.
        Assert.True(Toasted(139));
        Assert.Equal(gold + 300, User.goodsInfo._Gold);
        Driver.Tap(Coupon + "/btClose");
        Host.Frames(2);

        Driver.Tap(Column + "/More/Row0/btNickName");
        var nick = Top<PopupBoxNickNameChange>();
        Assert.True(nick.btCancel!.gameObject.activeSelf);
        Driver.Type("Popup_Middle(Clone)/PopupBoxNickNameChange(Clone)/Panel/inputFieldNickName", "ChefBun");
        Driver.Tap("Popup_Middle(Clone)/PopupBoxNickNameChange(Clone)/Panel/btApply");
        Settle();
        Assert.False(nick.IsAlive());
        Assert.Equal("ChefBun", User.userNickName);
    }

    [Fact]
    public void Terms_privacy_and_the_support_mail_open_outside_the_game_with_the_mail_escaped()
    {
        Backend.Settings.Override("TermsUrl", "https://burgercounter.example.com/terms");
        Backend.Settings.Override("PrivacyUrl", "https://burgercounter.example.com/privacy");
        Backend.Settings.Override(PopupBoxSetting.SupportEmailSetting, "help@burgercounter.example.com");
        // The list of opened addresses is shared static state; emptying it lets the checks below
        // count from index 0 in the order of the taps.
        Application.OpenedUrls.Clear();
        OpenSettings();
        ScrollSettings(0);
        // Each one also shows its address, in case nothing opens; Close leaves the settings as they were.
        foreach (var (button, address) in new[] { ("Row1/btTos", "https://burgercounter.example.com/terms"), ("Row1/btPrivacy", "https://burgercounter.example.com/privacy"), ("Row2/btSendMail", "help@burgercounter.example.com") })
        {
            Driver.Tap(Column + "/More/" + button);
            Assert.EndsWith("\n" + address, Driver.GetText(YesNo + "/txDesc"));
            Driver.Tap(YesNo + "/btNo");
            Host.Frames(2);
        }
        Assert.Equal("https://burgercounter.example.com/terms", Application.OpenedUrls[0]);
        Assert.Equal("https://burgercounter.example.com/privacy", Application.OpenedUrls[1]);
        var mail = Application.OpenedUrls[2];
        var prefix = "mailto:help@burgercounter.example.com?subject=" + PopupBoxSetting.Escape(JsonManager.Ins.GetString(128)) + "&body=";
        Assert.StartsWith(prefix, mail);
        // In a mailto address a plus sign stays a plus, so spaces have to be written as %20 for
        // the mail program to show them.
        Assert.DoesNotContain("+", mail);
        Assert.DoesNotContain(" ", mail);
        var body = Uri.UnescapeDataString(mail[prefix.Length..]);
        // Fifteen line breaks and the one before the Info line make sixteen in a row, which leaves
        // fifteen empty lines for the player's message.
        Assert.StartsWith(JsonManager.Ins.GetString(127) + "\n***********************" + new string('\n', 15) + "\n*********** Info ************\nNickname: ChefKim\nUser Number: " + User.userGamerID, body);
        Assert.Contains("\nClientVersion: " + Application.version + "\n", body);
        Assert.EndsWith("\nOS: " + PopupBoxSetting.OsName + "\n*********************************", body);
    }

    [Fact]
    public void Where_no_browser_or_mail_program_opens_the_address_is_shown_and_copied_for_the_player()
    {
        Backend.Settings.Override(PopupBoxSetting.SupportEmailSetting, "help@burgercounter.example.com");
        // Imitates a system with no program for the address by throwing from the opener. The game
        // has to catch this and offer the address, which Yes then puts on the clipboard.
        Application.UrlOpener = _ => throw new System.ComponentModel.Win32Exception("no xdg-open");
        OpenSettings();
        ScrollSettings(0);
        Driver.Tap(Column + "/More/Row2/btSendMail");
        Assert.Equal(JsonManager.Ins.Format(GameStrings.MailNotOpened, "help@burgercounter.example.com"), Driver.GetText(YesNo + "/txDesc"));
        Driver.Tap(YesNo + "/btYes");
        Host.Frames(2);
        Assert.Equal("help@burgercounter.example.com", Platform.Current.ClipboardText);
        Assert.Equal(JsonManager.Ins.GetString(GameStrings.AddressCopied), GameObject.FindObjectOfType<PopupBoxNotifiObjects>()!.Notice_Text!.text);

        // An empty address counts as not set, so a one-button dialog says so in place of the
        // question with an address.
        Backend.Settings.Override("TermsUrl", "");
        Host.Wait(1.5);
        Driver.Tap(Column + "/More/Row1/btTos");
        Assert.Equal(JsonManager.Ins.GetString(GameStrings.LinkNotSet), Driver.GetText("Popup_Top(Clone)/PopupBoxYes(Clone)/Panel/txDesc"));
    }

    /// <summary>
    /// Reserved characters are escaped so that they cannot split the address into other fields, and
    /// other text goes byte by byte as UTF-8: 줄 becomes the three bytes %EC%A4%84 and the line
    /// break %0A.
    /// </summary>
    [Theory]
    [InlineData("Burger Counter", "Burger%20Counter")]
    [InlineData("a+b=c&d?", "a%2Bb%3Dc%26d%3F")]
    [InlineData("줄\n바꿈", "%EC%A4%84%0A%EB%B0%94%EA%BF%88")]
    public void The_mail_parts_escape_for_a_url_with_spaces_as_percent_20(string text, string escaped)
        => Assert.Equal(escaped, PopupBoxSetting.Escape(text));
}
