/*
 * Runs the game from the logo through terms, sign-in, version and maintenance checks to the
 * nickname, and on to coupons in the lobby. A test first sets what the login will find, such as
 * the stored sign-in kind, the application version or the service's status, and only then calls
 * StartLogin, which starts the scene that reads it. It then taps buttons by path and waits for the
 * popup or scene that should follow. The operator calls play the part of the service's
 * administrator, and the log shows which steps a login took.
 */
using BurgerCounter.Client;
using BurgerCounter.Engine;
using BurgerCounter.Service;

namespace BurgerCounter.Game.Tests;

/// <summary>The logo and login scenes against the embedded service, driven through the UI by path.</summary>
public class StartupTests : LoginTest
{
    private const string Coupon = "Popup_Middle(Clone)/PopupBoxCoupon(Clone)/Panel";

    [Fact]
    public void A_tap_on_the_logo_shows_it_whole_and_the_login_follows_half_a_second_later()
    {
        SceneManager.LoadScene(LogoManager.SceneName);
        Host.Frames(2);
        var logo = GameObject.FindObjectOfType<LogoManager>()!;
        // Two frames after loading the images are still fully transparent, so the full alpha after
        // the tap comes from the tap and not from the fade.
        Assert.All(logo.imgLogos, i => Assert.Equal(0, i.color.a));
        Driver.Tap("Logo/Canvas/Backdrop");
        Assert.True(logo.isDone);
        Assert.All(logo.imgLogos, i => Assert.Equal(1, i.color.a));
        // The two waits enclose the half second: the logo is still there after 0.4 s and gone
        // after 0.6 s.
        Host.Wait(0.4);
        Assert.Equal(LogoManager.SceneName, Scene);
        Host.Wait(0.2);
        Assert.Equal(LoginManager.SceneName, Scene);
    }

    [Fact]
    public void Without_a_tap_the_logo_fades_in_and_the_login_comes_within_two_and_a_half_seconds()
    {
        SceneManager.LoadScene(LogoManager.SceneName);
        Host.Frames(1);
        var logo = GameObject.FindObjectOfType<LogoManager>()!;
        var alphas = new List<float>();
        Assert.True(Driver.WaitUntil(() =>
        {
            // Sampling stops once the logo is done or its scene has been replaced, since the
            // object can no longer be read after that.
            if (logo.IsAlive() && !logo.isDone) alphas.Add(logo.imgLogos[0].color.a);
            return Scene == LoginManager.SceneName;
        }, 2.5));
        // Before the scene starts its images still have their built colour.
        var fade = alphas.SkipWhile(a => a > 0).ToList();
        // Full alpha is not among the samples because they end when the logo is done; the highest
        // one is the last step before it.
        Assert.Equal(0.96f, fade.Max(), 0.001f);
        // Equal to its own sorted copy means that the alpha never drops during the fade.
        Assert.Equal(fade.OrderBy(a => a), fade);
    }

    [Fact]
    public void Terms_marks_toggle_agreeing_works_whatever_they_show_and_the_sign_in_choice_offers_google_and_guest()
    {
        StartLogin(agreed: false);
        var tos = WaitForPopup<PopupBoxToS>();
        var panel = UiDriver.PathOf(tos.gameObject) + "/Panel";
        Assert.Equal("Terms and Conditions", tos.txTitle!.text);
        Assert.Equal("Agree and start", tos.txAgree!.text);
        Assert.False(tos.imgCheckTerms!.activeSelf);
        Driver.Tap(panel + "/Terms/btCheck");
        Assert.True(tos.imgCheckTerms.activeSelf);
        // The mark is switched off again on purpose: agreeing has to work without it.
        Driver.Tap(panel + "/Terms/btCheck");
        Assert.False(tos.imgCheckTerms.activeSelf);
        // The sign-in buttons stay hidden until the terms are agreed to.
        Assert.False(Driver.IsActive(Group));
        Driver.Tap(panel + "/btAgree");
        Assert.True(User.isTos);
        Assert.True(Logged("isTos: True"));
        WaitFor(Group);
        Host.Frames(1);
        Assert.True(Driver.IsActive(Group + "/btAuthGoogle"));
        Assert.True(Driver.IsActive(Group + "/btAuthGuest"));
        // The Apple and guest delete buttons exist in the group but are not offered here.
        Assert.False(Driver.IsActive(Group + "/btAuthApple"));
        Assert.False(Driver.IsActive(Group + "/btAuthGuestDelete"));
    }

    [Fact]
    public void Cancelling_the_terms_quits()
    {
        StartLogin(agreed: false);
        var tos = WaitForPopup<PopupBoxToS>();
        Driver.Tap(UiDriver.PathOf(tos.gameObject) + "/Panel/btCancel");
        Assert.True(Host.Context.QuitRequested);
        Assert.False(User.isTos);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("stored-key", false)]
    public void A_stored_guest_goes_through_the_linking_step_only_without_a_key(string key, bool links)
    {
        // The sign-in kind and key are stored before the login starts, which makes it go on as
        // that guest without showing the sign-in choice.
        Backend.eAuthType = EAuthType.GuestAuth;
        Backend.AuthKey = key;
        StartLogin();
        WaitForPopup<PopupBoxNickNameChange>();
        // The log line is the only trace of the linking step; both cases end at the same nickname
        // popup.
        Assert.Equal(links, Logged("LinkingAuth! EAuthType: GuestAuth"));
        Assert.False(Driver.IsActive(Group));
        Assert.NotEmpty(User.userIndate);
    }

    [Theory]
    [InlineData(999)]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(40)]
    [InlineData(50)]
    public void An_unknown_stored_sign_in_kind_counts_as_none_and_the_choice_signs_in(int kind)
    {
        // Written straight to the preferences, past the typed property, so that numbers the game
        // does not accept can be stored as well.
        PlayerPrefs.SetInt(BackendManager.AuthTypeKey, kind);
        StartLogin();
        WaitFor(Group + "/btAuthGuest");
        Assert.True(Driver.IsActive(Group + "/btAuthGoogle"));
        // The unknown number is read as None, which is why the buttons are shown; the tap below
        // then stores a valid kind in its place.
        Assert.Equal(EAuthType.None, Backend.eAuthType);
        Driver.Tap(Group + "/btAuthGuest");
        WaitForPopup<PopupBoxNickNameChange>();
        Assert.Equal(EAuthType.GuestAuth, Backend.eAuthType);
    }

    [Fact]
    public void The_first_nickname_screen_shows_its_hint_states_the_rule_in_characters_and_refuses_what_cannot_be_drawn()
    {
        StartLogin();
        Driver.Tap(Group + "/btAuthGuest");
        WaitForPopup<PopupBoxNickNameChange>();
        Assert.True(Driver.IsActive(Nick + "/inputFieldNickName/Placeholder"));
        Assert.Equal(JsonManager.Ins.GetString(255), Driver.GetText(Nick + "/inputFieldNickName/Placeholder"));
        var rule = Driver.GetText(Nick + "/txNotice");
        Assert.Contains("5 to 14 letters or numbers", rule);
        Assert.Contains("2 to 4 Korean letters", rule);
        Assert.DoesNotContain("byte", rule);

        // The emoji cannot be drawn, so it is dropped from the field, the four letters stay and
        // the notice says why.
        Driver.Type(Nick + "/inputFieldNickName", "Chef😀");
        Assert.Equal("Chef", Driver.GetText(Nick + "/inputFieldNickName"));
        Assert.Equal(JsonManager.Ins.GetString(135), Driver.GetText(Nick + "/txNotice"));
        Assert.False(Driver.IsActive(Nick + "/inputFieldNickName/Placeholder"));
        // The byte rule itself stands: four Latin letters are too short, four Korean syllables (12 bytes) are fine.
        Driver.Tap(Nick + "/btApply");
        Assert.Equal(JsonManager.Ins.GetString(134), Driver.GetText(Nick + "/txNotice"));
        Driver.Type(Nick + "/inputFieldNickName", "버거왕국");
        Driver.Tap(Nick + "/btApply");
        // The name is set only after the service has answered, so this polls for it instead of
        // checking at once.
        Assert.True(Driver.WaitUntil(() => User.userNickName == "버거왕국", 10, "the nickname"));
    }

    /// <summary>
    /// Without dots the published 1.1.0 is 110. Version 1.0.9 becomes 109, which is lower, so the
    /// dialog comes; 1.0.10 becomes 1010, which is higher, and 1.1.0 is equal, so neither asks.
    /// Kind 2 is the forced update and kind 1 the optional one.
    /// </summary>
    [Theory]
    [InlineData("1.0.9", 2, true)]
    [InlineData("1.0.10", 2, false)]
    [InlineData("1.1.0", 2, false)]
    [InlineData("1.0.9", 1, true)]
    public void A_release_build_compares_versions_without_their_dots(string app, int kind, bool asks)
    {
        Application.version = app;
        Backend.InitBackEnd();
        Operator.SetVersion(Key, "1.1.0", kind);
        StartLogin(EPatchType.Real);
        Driver.Tap(Group + "/btAuthGuest");
        // When no update is due the nickname popup follows directly, and there is no dialog to
        // look at.
        if (!asks)
        {
            WaitForPopup<PopupBoxNickNameChange>();
            return;
        }
        var dialog = WaitForPopup<PopupBoxYesNo>();
        Assert.Equal(JsonManager.Ins.GetString(144), dialog.desc!.text);
        // The two kinds share the question and differ in the text of the second button.
        Assert.Equal(JsonManager.Ins.GetString(kind == 2 ? 4 : 145), dialog.txNoName!.text);
    }

    [Fact]
    public void A_forced_update_ends_in_quitting_when_its_close_area_is_tapped()
    {
        Application.version = "1.0.9";
        Backend.InitBackEnd();
        Operator.SetVersion(Key, "1.1.0", 2);
        StartLogin(EPatchType.Real);
        Driver.Tap(Group + "/btAuthGuest");
        WaitForPopup<PopupBoxYesNo>();
        // Leaving a forced update by the area around the dialog counts as refusing it, so it quits
        // just as the button would not let the player go on.
        Driver.Tap("Popup_Top(Clone)/btPopupClose");
        Host.Frames(2);
        Assert.True(Host.Context.QuitRequested);
    }

    [Fact]
    public void An_optional_update_goes_on_from_its_close_area_and_update_opens_the_release_page()
    {
        Backend.Settings.Override(LoginManager.ReleasePageSetting, "https://burgercounter.example.com/releases");
        Application.version = "1.0.9";
        Backend.InitBackEnd();
        Operator.SetVersion(Key, "1.1.0", 1);
        StartLogin(EPatchType.Real);
        Driver.Tap(Group + "/btAuthGuest");
        var dialog = WaitForPopup<PopupBoxYesNo>();
        // Update opens the page but does not continue the login, so no nickname popup may appear
        // behind it.
        Driver.Tap(UiDriver.PathOf(dialog.gameObject) + "/Panel/btYes");
        Assert.Equal("https://burgercounter.example.com/releases", Application.OpenedUrls.Single());
        Assert.Null(PopupBox.Ins.Top<PopupBoxNickNameChange>());

        // A second start of the login: this time the player leaves the dialog by its close area.
        SceneManager.LoadScene(LoginManager.SceneName);
        // No sign-in button is tapped this time: the guest stored by the first start is used, and
        // the version is asked about again.
        WaitForPopup<PopupBoxYesNo>();
        Driver.Tap("Popup_Top(Clone)/btPopupClose");
        WaitForPopup<PopupBoxNickNameChange>();
        Assert.False(Host.Context.QuitRequested);
    }

    /// <summary>The embedded service behind a link on which the version query can be made to fail.</summary>
    private sealed class VersionOutage(IBackendConnector inner) : IBackendConnector
    {
        /// <summary>
        /// Volatile, so that a request sent from another thread sees the change made by the test.
        /// </summary>
        public volatile bool Down = true;

        /// <summary>
        /// Each link gets its own inner transport but reads the flag of the shared owner, so
        /// clearing the flag also heals links that are already open.
        /// </summary>
        public IBackendTransport Open() => new Link(inner.Open(), this);

        private sealed class Link(IBackendTransport transport, VersionOutage owner) : IBackendTransport
        {
            /// <summary>
            /// Only the version query fails, and only while the flag is set; sign-in and the rest
            /// pass through to the embedded service.
            /// </summary>
            public BackendReply Send(BackendRequest request) => owner.Down && request.Operation == BackendOperations.GetLatestVersion
                ? BackendReply.Fail("503", "TransportError", "The backend service could not be reached.")
                : transport.Send(request);
        }
    }

    [Fact]
    public void A_failed_version_query_offers_a_retry_and_a_non_release_build_never_asks()
    {
        var link = new VersionOutage(Server);
        // The connector has to be replaced before the login starts, so that its connection goes
        // through the failing link.
        Host.Context.Services.Set<IBackendConnector>(link);
        // The published version equals the running one, so once the query works no update dialog
        // can take the place of the nickname popup.
        Operator.SetVersion(Key, Application.version, 1);
        StartLogin(EPatchType.Real);
        Driver.Tap(Group + "/btAuthGuest");
        var retry = WaitForPopup<PopupBoxYesNo>();
        Assert.Equal(JsonManager.Ins.GetString(307), retry.desc!.text);
        // The link is restored before the retry is tapped; otherwise the same question would come
        // back.
        link.Down = false;
        Driver.Tap(UiDriver.PathOf(retry.gameObject) + "/Panel/btYes");
        WaitForPopup<PopupBoxNickNameChange>();

        // A forced version far above the running one would stop a release build, so reaching the
        // nickname shows that the other builds skip the question.
        Operator.SetVersion(Key, "99.0.0", 2);
        foreach (var kind in new[] { EPatchType.Beta, EPatchType.Internal })
        {
            log.Clear();
            StartLogin(kind);
            WaitForPopup<PopupBoxNickNameChange>();
            Assert.Null(PopupBox.Ins.Top<PopupBoxYesNo>());
            Assert.Equal(kind, User.patchType);
        }
    }

    [Fact]
    public void A_release_build_whose_service_knows_of_no_version_goes_on_to_the_nickname()
    {
        // An embedded service whose release page was never reached (offline) has no version published.
        StartLogin(EPatchType.Real);
        // Having no version is an ordinary answer here, unlike a failed query, so neither a retry
        // nor an update is offered.
        Driver.Tap(Group + "/btAuthGuest");
        WaitForPopup<PopupBoxNickNameChange>();
        Assert.Null(PopupBox.Ins.Top<PopupBoxYesNo>());
    }

    [Fact]
    public void Maintenance_shows_its_message_and_quits_when_it_closes()
    {
        Backend.InitBackEnd();
        Operator.SetStatus(Key, running: false);
        StartLogin();
        Driver.Tap(Group + "/btAuthGuest");
        var message = WaitForPopup<PopupBoxYes>();
        Assert.Equal(JsonManager.Ins.GetString(146), message.desc!.text);
        // The message alone does not quit; that happens when the player closes it.
        Assert.False(Host.Context.QuitRequested);
        Driver.Tap(UiDriver.PathOf(message.gameObject) + "/Panel/btYes");
        Host.Frames(2);
        Assert.True(Host.Context.QuitRequested);
        Assert.Null(PopupBox.Ins.Top<PopupBoxNickNameChange>());
    }

    [Fact]
    public void A_failed_sign_in_brings_the_choice_back()
    {
        StartLogin();
        // With no local user to be had, the guest sign-in fails before the nickname step.
        GFirebase.Ins.LocalUserAvailable = false;
        Driver.Tap(Group + "/btAuthGuest");
        var message = WaitForPopup<PopupBoxYes>();
        Assert.Equal(JsonManager.Ins.GetString(305), message.desc!.text);
        // The choice stays hidden behind the error message and returns when that is closed.
        Assert.False(Driver.IsActive(Group));
        Driver.Tap(UiDriver.PathOf(message.gameObject) + "/Panel/btYes");
        WaitFor(Group);

        // A Google account sheet closed without a choice answers too.
        GFirebase.Ins.LocalUserAvailable = true;
        // Answers at once with a failure and no token, as a closed account sheet would.
        GFirebase.Ins.GoogleTokenSource = done => done(false, "cancelled", null);
        Driver.Tap(Group + "/btAuthGoogle");
        Host.Frames(3);
        Assert.True(Driver.IsActive(Group));
        // The replaced token source is removed again so that later sign-ins do not use it.
        GFirebase.Ins.GoogleTokenSource = null;
    }

    [Fact]
    public void A_taken_nickname_keeps_the_popup_open_and_the_next_login_of_that_player_goes_straight_to_the_lobby()
    {
        StartLogin();
        SignInAsGuestWithNickname("ChefBun");
        Assert.Equal(ESceneType.Main, User.currentScene);
        Assert.Equal("ChefBun", User.userNickName);

        // Another guest on this device asks for the same name.
        Backend.DeleteStoredGuest();
        Backend.eAuthType = EAuthType.None;
        StartLogin();
        WaitFor(Group + "/btAuthGuest");
        Driver.Tap(Group + "/btAuthGuest");
        var popup = WaitForPopup<PopupBoxNickNameChange>();
        Driver.Type(Nick + "/inputFieldNickName", "ChefBun");
        Driver.Tap(Nick + "/btApply");
        // The refusal comes from the service, so the notice is polled for; the popup stays open
        // and a free name can be typed into it.
        Assert.True(Driver.WaitUntil(() => popup.txNotice!.text == JsonManager.Ins.GetString(136), 5));
        Assert.True(popup.IsAlive());
        Assert.Equal(LoginManager.SceneName, Scene);
        Driver.Type(Nick + "/inputFieldNickName", "ChefBun2");
        Driver.Tap(Nick + "/btApply");
        WaitForMain();

        // Emptied so that the checks below see only the third login, which must need neither the
        // guest button nor the nickname popup.
        log.Clear();
        StartLogin();
        WaitForMain();
        Assert.Equal("ChefBun2", User.userNickName);
        Assert.False(Logged("btAuthGuest"));
        Assert.False(Logged("PopupBox.Show : PopupBoxNickNameChange(Clone)"));
    }

    /// <summary>
    /// The limits 4 and 15 are both exclusive: 4 bytes are too short, 5 and 14 pass, 15 are too
    /// long. A Korean syllable takes 3 bytes, so two give 6, four give 12 and five give 15. Length
    /// is judged before characters, which makes a single space TooShort and not NotAllowed.
    /// Separate Korean letters are refused: the last name is 12 bytes long and fails only for its
    /// first two characters.
    /// </summary>
    [Theory]
    [InlineData("abcd", PopupBoxNickNameChange.Verdict.TooShort)]
    [InlineData("abcde", PopupBoxNickNameChange.Verdict.Ok)]
    [InlineData("abcdefghij1234", PopupBoxNickNameChange.Verdict.Ok)]
    [InlineData("abcdefghij12345", PopupBoxNickNameChange.Verdict.TooLong)]
    [InlineData("버거", PopupBoxNickNameChange.Verdict.Ok)]
    [InlineData("버거왕국", PopupBoxNickNameChange.Verdict.Ok)]
    [InlineData("버거왕국짱", PopupBoxNickNameChange.Verdict.TooLong)]
    [InlineData("chef bun", PopupBoxNickNameChange.Verdict.NotAllowed)]
    [InlineData("chef!bun", PopupBoxNickNameChange.Verdict.NotAllowed)]
    [InlineData("chef_bun-1", PopupBoxNickNameChange.Verdict.Ok)]
    [InlineData(" ", PopupBoxNickNameChange.Verdict.TooShort)]
    [InlineData("", PopupBoxNickNameChange.Verdict.TooShort)]
    [InlineData("ㅂㅓ거거", PopupBoxNickNameChange.Verdict.NotAllowed)]
    public void Nickname_rules_count_utf8_bytes_and_allow_hangul_letters_digits_underscore_and_hyphen(string name, PopupBoxNickNameChange.Verdict verdict)
        => Assert.Equal(verdict, PopupBoxNickNameChange.Check(name, 4, 15));

    [Fact]
    public void A_refused_coupon_keeps_the_popup_a_good_one_credits_and_saves_and_a_second_use_is_refused()
    {
        StartLogin();
        SignInAsGuestWithNickname("Couponer");
        Operator.CreateCoupon(Key, "BURGER2027", new[] { new ItemGrant("FD", 50), new ItemGrant("GD", 300) });
        // Both balances are read before the coupon is used, so the checks below depend on its
        // grants and not on what a new player starts with.
        int gold = User.goodsInfo._Gold;
        int dia = User.goodsInfo._FreeDia;

        PopupBox.Ins.Show(PopupBoxType.PopupBoxCoupon, new PopupBoxBaseParam { canvasType = PopupCanvasType.Popup_Middle, isCloseToPopup = true });
        var popup = WaitForPopup<PopupBoxCoupon>();
        // With the field still empty the button does nothing, not even show a refusal.
        Driver.Tap(Coupon + "/btApply");
        Host.Frames(3);
        Assert.False(AnyToast());
        Driver.Type(Coupon + "/inputFieldCoupon", "NOPE");
        Driver.Tap(Coupon + "/btApply");
        Assert.True(Driver.WaitUntil(() => Toasted(139), 5));
        Assert.True(popup.IsAlive());

        Driver.Type(Coupon + "/inputFieldCoupon", "BURGER2027");
        Driver.Tap(Coupon + "/btApply");
        // A good code closes the popup itself, while a refused one leaves it open for another try.
        Assert.True(Driver.WaitUntil(() => !popup.IsAlive(), 5));
        Assert.True(Driver.WaitUntil(() => Toasted(138), 2));
        Assert.Equal(gold + 300, User.goodsInfo._Gold);
        Assert.Equal(dia + 50, User.goodsInfo._FreeDia);
        // Saving is queued, so the queue is emptied before the row is read back from the service.
        Backend.Flush();
        Host.Frames(2);
        var saved = TypedCells.FlattenRows(Backend.Client!.GetMyRows("GoodsInfo", 10).Body);
        Assert.Equal(gold + 300, (long)saved.Single()!["Gold"]!);

        PopupBox.Ins.Show(PopupBoxType.PopupBoxCoupon, new PopupBoxBaseParam { canvasType = PopupCanvasType.Popup_Middle, isCloseToPopup = true });
        var again = WaitForPopup<PopupBoxCoupon>();
        // The toast of the first use has to be gone, so that the one awaited below belongs to the
        // second try.
        Assert.True(Driver.WaitUntil(() => !AnyToast(), 3));
        Driver.Type(Coupon + "/inputFieldCoupon", "BURGER2027");
        Driver.Tap(Coupon + "/btApply");
        Assert.True(Driver.WaitUntil(() => Toasted(139), 5));
        Assert.True(again.IsAlive());
        // The balance still holds the 300 gold only once.
        Assert.Equal(gold + 300, User.goodsInfo._Gold);
    }

    [Fact]
    public void The_internal_build_offers_the_guest_delete_which_shows_only_the_start_of_the_id()
    {
        StartLogin(EPatchType.Internal);
        WaitFor(Group + "/btAuthGuestDelete");
        Assert.True(Driver.IsActive("Login/Canvas/DebugConsole"));
        Assert.StartsWith("Internal Version ", Driver.GetText("Login/Canvas/txVersion"));
        Driver.Tap(Group + "/btAuthGuestDelete");
        // With no guest stored, the button answers with a message saying so.
        var none = WaitForPopup<PopupBoxYes>();
        Assert.Equal("게스트로 저장된 아이디가 없습니다.", none.desc!.text);
        Driver.Tap("Popup_Top(Clone)/btPopupClose");
        Host.Frames(2);

        // The id has 16 characters; the message may show the first six, abcdef, and must not
        // contain the digits after them.
        new SecureGuestIdStore().Save("abcdef0123456789");
        Driver.Tap(Group + "/btAuthGuestDelete");
        var done = WaitForPopup<PopupBoxYes>();
        Assert.Contains("abcdef", done.desc!.text);
        Assert.DoesNotContain("0123456789", done.desc.text);
        Assert.EndsWith("삭제 완료", done.desc.text);
        // The message could appear without anything being removed, so the store itself is checked.
        Assert.Null(Backend.StoredGuestId);
    }
}
