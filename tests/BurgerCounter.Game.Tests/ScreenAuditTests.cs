using System.Text;
using System.Text.RegularExpressions;
using BurgerCounter.Engine;
using BurgerCounter.Engine.UI;

namespace BurgerCounter.Game.Tests;

/// <summary>
/// A new player's first hour, walked screen by screen in each language: every text on show is at least the readable
/// size, is not cut off by its box, and is in the chosen language (the few texts the game keeps as they are aside).
/// </summary>
public partial class ScreenAuditTests : GameplayTest
{
    private const string Nick = "Popup_Middle(Clone)/PopupBoxNickNameChange(Clone)/Panel";
    private const string Attendance = "Popup_Bottom(Clone)/PopupBoxAttendance(Clone)/Panel";
    private const string Ready = "Popup_Bottom(Clone)/PopupBoxReadyStage(Clone)/Panel";
    private readonly List<string> problems = new();
    private readonly List<string> screens = new();
    private ELanguage language;

    public ScreenAuditTests() : base(withBackend: true)
    {
    }

    // Texts that stay as they are in Korean: the developers' build line, the language picker's own name for English
    // and the test's own nickname.
    [GeneratedRegex(@"^(Internal Version .*|English|ChefBun)$")]
    private static partial Regex KeptAsTheyAre();

    // Inside Korean sentences: level marks as the screens show them ("Lv1").
    [GeneratedRegex(@"Lv\d+")]
    private static partial Regex LevelMark();

    [GeneratedRegex("[A-Za-z]{2,}")]
    private static partial Regex LatinWord();

    [GeneratedRegex("[\uAC00-\uD7A3\u1100-\u11FF\u3130-\u318F]")]
    private static partial Regex Hangul();

    private static readonly string[] Brands = { "Google", "Apple", "Brambleton" };

    /// <summary>Waits for the object at a path, then lets the screen settle for two frames before it is looked at.</summary>
    private void WaitAndSettle(string path, double seconds = 20)
    {
        WaitFor(path, seconds);
        Host.Frames(2);
    }

    /// <summary>Checks every text on show now; problems are gathered and reported together at the end.</summary>
    private void Audit(string screen)
    {
        Host.Frames(2);
        screens.Add(screen);
        foreach (var t in GameObject.FindObjectsOfType<Text>())
        {
            if (!t.enabled || !t.gameObject.activeInHierarchy || t.text.Trim().Length == 0) continue;
            // What the player typed is theirs.
            if (t.transform.parent?.gameObject.GetComponent<InputField>()?.textComponent == t) continue;
            var where = $"{screen}: '{UiDriver.PathOf(t.gameObject)}' \"{t.text.Replace("\n", "\\n")}\"";
            t.GetLines();
            if (t.RenderedSize < Text.ReadableSize) problems.Add($"{where} is drawn at {t.RenderedSize:0.#} units");
            var r = t.transform.rect;
            if (t.verticalOverflow == VerticalWrapMode.Truncate && TextLayout.Height(t.GetLines()) > r.height + 1)
                problems.Add($"{where} needs {TextLayout.Height(t.GetLines()):0} units of height, its box has {r.height:0}");
            if (t.horizontalOverflow == HorizontalWrapMode.Overflow && t.resizeTextForBestFit && TextLayout.Width(t.GetLines()) > r.width + 1)
                problems.Add($"{where} needs {TextLayout.Width(t.GetLines()):0} units of width, its box has {r.width:0}");
            var plain = TextLayout.StripTags(t.text);
            if (language == ELanguage.KR)
            {
                if (KeptAsTheyAre().IsMatch(plain.Trim())) continue;
                var rest = LevelMark().Replace(Brands.Aggregate(plain, (s, b) => s.Replace(b, "")), "");
                if (LatinWord().IsMatch(rest)) problems.Add($"{where} is not Korean");
            }
            else if (Hangul().IsMatch(plain) && plain != "한국어") problems.Add($"{where} is not English");
        }
    }

    private void CloseEveryPopup()
    {
        for (int i = 0; i < 6 && PopupBox.Ins.GetPopupCount() > 0; i++) Driver.Key("esc");
        if (PopupBox.Ins.GetPopupCount() > 0) PopupBox.Ins.AllClose();
        Host.Frames(3);
    }

    private void CloseAd()
    {
        Assert.True(Driver.WaitUntil(() => Driver.TryFind("AdOverlay/Card/btClose") is { activeInHierarchy: true }, 5, "the ad card"), "no ad card");
        Host.Frames(2);
        Audit("advertisement");
        // The result's advertisement is an interstitial: it can be closed at once, and its button looks like it.
        Assert.NotEqual(Palette.Grey, Driver.Find("AdOverlay/Card/btClose").GetComponent<Image>()!.color);
        Assert.True(Driver.IsInteractable("AdOverlay/Card/btClose"));
        Driver.Tap("AdOverlay/Card/btClose");
        Host.Frames(2);
    }

    [Theory]
    [InlineData(ELanguage.KR)]
    [InlineData(ELanguage.EN)]
    public void Every_screen_of_a_first_hour_is_readable_and_in_the_chosen_language(ELanguage chosen)
    {
        language = chosen;
        LanguageSetting.Current = chosen;
        SceneManager.LoadScene(GameBoot.FirstScene);
        WaitAndSettle("Logo/Canvas/imgStudio", 5);
        Audit("logo");
        Driver.Tap("Logo/Canvas/Backdrop");
        WaitAndSettle("Popup_Bottom(Clone)/PopupBoxToS(Clone)/Panel/btAgree");
        Audit("terms");
        Driver.Tap("Popup_Bottom(Clone)/PopupBoxToS(Clone)/Panel/btAgree");
        WaitAndSettle("Login/Canvas/AuthGroup/btAuthGuest");
        Audit("sign-in");
        Driver.Tap("Login/Canvas/AuthGroup/btAuthGuest");
        WaitAndSettle(Nick + "/btApply");
        Audit("nickname");
        Driver.Type(Nick + "/inputFieldNickName", "Chef");
        Driver.Tap(Nick + "/btApply");
        Audit("nickname refused");
        Driver.Type(Nick + "/inputFieldNickName", "ChefBun");
        Driver.Tap(Nick + "/btApply");
        Assert.True(Driver.WaitUntil(() => Scene == "Loading", 20, "the loading scene"));
        Audit("loading");
        WaitForScene(MainManager.SceneName);
        WaitAndSettle(Attendance + "/Day1/btReward", 5);
        Audit("attendance");
        Driver.Tap(Attendance + "/Day1/btReward");
        CloseEveryPopup();
        Audit("lobby");

        // Whatever each lobby button opens.
        foreach (var button in new[] { "btMail", "btAttendance", "btDailyQuest", "btAchieve", "btSetting", "btRank", "btSpecial", "BottomBar/btShop", "BottomBar/btStat", "BottomBar/btTimeAttack" })
        {
            Driver.Tap("Main/Canvas/" + button);
            Host.Wait(0.6);
            if (PopupBox.Ins.GetPopupCount() > 0) Audit("lobby " + button);
            CloseEveryPopup();
        }
        Driver.Tap("Main/Canvas/btBottomStage");
        Host.Wait(1);
        Audit("stage map, a page down");
        Driver.Tap("Main/Canvas/btTopStage");
        Host.Wait(1);

        // A won play: the ready popup, the play, the pause, the advertisement and the result.
        Driver.Tap("Main/Canvas/StageMap/Viewport/Content/Stage1/btStage");
        WaitAndSettle(Ready + "/btEnter");
        Audit("ready");
        Driver.Tap(Ready + "/btEnter");
        WaitForScene(GameScene.SceneName);
        Assert.True(Driver.WaitUntil(() => !Gm.isGameEnd, 5, "the play to start"));
        Audit("play");
        Driver.Key("esc");
        Assert.True(Driver.WaitUntil(() => PopupBox.Ins.Top<PopupBoxPause>() != null, 2, "the pause popup"));
        Audit("pause");
        Driver.Tap("Popup_Bottom(Clone)/PopupBoxPause(Clone)/Panel/btClose");
        Host.Frames(2);
        Assert.True(new PlayBot(Driver, 0.25f).Play(120));
        CloseAd();
        Assert.True(Driver.WaitUntil(() => PopupBox.Ins.Top<PopupBoxGameResultWin>() != null, 5, "the win popup"));
        Audit("win");
        Driver.Tap("Popup_Bottom(Clone)/PopupBoxGameResultWin(Clone)/Panel/btClose");
        WaitForScene(MainManager.SceneName);
        CloseEveryPopup();
        Driver.Tap("Main/Canvas/StageMap/Viewport/Content/Stage1/btStage");
        WaitAndSettle(Ready + "/btEnter");
        Audit("ready, one star");

        // A lost play: nobody served until the clock runs out; a minute on, so its result has an advertisement too.
        Device = Device.AddMinutes(1);
        Driver.Tap(Ready + "/btEnter");
        WaitForScene(GameScene.SceneName);
        Assert.True(Driver.WaitUntil(() => !Gm.isGameEnd, 5, "the play to start"));
        HoldGuests();
        Assert.True(Driver.WaitUntil(() => Gm.isGameEnd, 120, "the clock to run out"));
        CloseAd();
        Assert.True(Driver.WaitUntil(() => PopupBox.Ins.Top<PopupBoxGameResultFail>() != null, 5, "the fail popup"));
        Audit("fail");

        Assert.True(screens.Count > 20, string.Join(", ", screens));
        var report = new StringBuilder().AppendJoin('\n', problems.Distinct()).ToString();
        Assert.True(problems.Count == 0, $"{problems.Distinct().Count()} problems in {chosen}:\n{report}");
    }
}
