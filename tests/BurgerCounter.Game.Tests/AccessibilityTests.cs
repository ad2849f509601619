/*
 * Checks that the display settings reach the drawn screen and leave texts readable. Survey walks
 * the lobby, a list of popups and a running play, and records for each visible text whether it
 * fits and how large it was drawn; the size test repeats that for every offered size in two
 * languages. Further tests build a ranking row with long names, change the settings through the
 * real settings screen and reload them from a file, and compare one play with and without reduced
 * motion. The helpers change global game state, so each walk begins by resetting it through Lobby.
 */
using BurgerCounter.Engine;
using BurgerCounter.Engine.UI;

namespace BurgerCounter.Game.Tests;

/// <summary>The display choices: window size, text size and reduced motion, from the settings screen to what is drawn.</summary>
public class AccessibilityTests : GameplayTest
{
    /// <summary>
    /// Follows the object names of the settings popup, so renaming a node on this path breaks the
    /// taps below.
    /// </summary>
    private const string Display = "Popup_Bottom(Clone)/PopupBoxSetting(Clone)/Panel/svSettings/Viewport/Content/Display";

    private static IEnumerable<Text> ActiveTexts()
        => GameObject.FindObjectsOfType<Text>().Where(t => t.isActiveAndEnabled && t.text.Length > 0);

    /// <summary>A text scrolled out of its list's view is not on screen.</summary>
    private static bool OutOfView(Text t)
    {
        var r = t.transform.WorldRect;
        // Looks through all ancestors, because lists can be nested, and skips disabled masks. A
        // text only partly inside still counts as visible, so its fit is checked.
        for (var p = t.transform.parent; p != null; p = p.parent)
            if (p.gameObject.GetComponent<RectMask2D>() is { enabled: true } && !p.WorldRect.Overlaps(r)) return true;
        return false;
    }

    /// <summary>How a text does not fit its rectangle (lines cut off below, or a line wider than it), or null.</summary>
    private static string? Clip(Text t)
    {
        // Must come first: the layout made here also settles RenderedSize, which the last check
        // reads.
        var lines = t.GetLines();
        var r = t.transform.rect;
        float h = TextLayout.Height(lines), w = TextLayout.Width(lines);
        // Only truncating texts lose lines below their box, so height is no fault for the others.
        // The half unit absorbs rounding.
        if (t.verticalOverflow == VerticalWrapMode.Truncate && h > r.height + 0.5f) return $"height {h:0.#} > {r.height:0.#}";
        if (w > r.width + 0.5f) return $"width {w:0.#} > {r.width:0.#}";
        if (TextLayout.BreaksWord(lines)) return "a word broken between characters";
        // The smaller of the two sizes is the limit, so a text designed below the readable size is
        // accepted at its own size but not under it.
        if (t.RenderedSize < Math.Min(t.fontSize, Text.ReadableSize)) return $"drawn at {t.RenderedSize:0.#} units";
        return null;
    }

    private void Lobby()
    {
        // Popups and the time scale outlive a scene, so both are put back before loading; the
        // frames afterwards let the lobby build itself.
        PopupBox.Ins.AllClose();
        Time.timeScale = 1;
        LoadManager.beforeScene = ESceneType.Login;
        UserManager.Ins.attendInfo.dtRecive = UserManager.Ins.nowTime;
        SceneManager.LoadScene(MainManager.SceneName);
        Host.Frames(4);
    }

    private static readonly PopupBoxType[] Screens =
    {
        PopupBoxType.PopupBoxSetting, PopupBoxType.PopupBoxHelp, PopupBoxType.PopupBoxKeys, PopupBoxType.PopupBoxDailyQuest,
        PopupBoxType.PopupBoxAchieve, PopupBoxType.PopupBoxShop, PopupBoxType.PopupBoxReadyStage, PopupBoxType.PopupBoxPause, PopupBoxType.PopupBoxStat,
    };

    /// <summary>Every text on screen in the lobby, over it in each screen, and in a play: how each fits, and how large it drew.</summary>
    private Dictionary<string, (string? clip, float size)> Survey()
    {
        var seen = new Dictionary<string, (string?, float)>();
        void Take()
        {
            // The path and the text together form the key. A text met again on a later screen
            // overwrites its entry, so the survey counts distinct texts and keeps the last
            // measurement.
            foreach (var t in ActiveTexts().Where(t => !OutOfView(t)))
                seen[UiDriver.PathOf(t.gameObject) + " '" + t.text.Replace("\n", "/") + "'"] = (Clip(t), t.RenderedSize / t.fontSize);
        }
        Lobby();
        Take();
        foreach (var kind in Screens)
        {
            // Closes the previous popup first, so its texts are not measured underneath the next
            // one.
            PopupBox.Ins.AllClose();
            // Some popups need a parameter type of their own; the stage popup also needs the data
            // of an existing stage, here stage 3.
            PopupBoxBaseParam param = kind switch
            {
                PopupBoxType.PopupBoxReadyStage => new PopupBoxReadyStageParam { stageData = JsonManager.Ins.GetJson<StageData>().First(x => x.Stage == 3) },
                PopupBoxType.PopupBoxShop => new PopupBoxShopParam(),
                PopupBoxType.PopupBoxStat => new PopupBoxStatParam(),
                _ => new PopupBoxBaseParam(),
            };
            PopupBox.Ins.Show(kind, param);
            Host.Frames(3);
            Take();
        }
        PopupBox.Ins.AllClose();
        // Time must run at normal speed again before the play starts, whatever the popups did to
        // it.
        Time.timeScale = 1;
        Play(Row(4, 10, 500, need: 7, stage: 3), 3);
        Take();
        return seen;
    }

    [Theory]
    [InlineData(ELanguage.EN)]
    [InlineData(ELanguage.KR)]
    public void At_every_text_size_texts_grow_with_the_setting_and_none_is_cut_off(ELanguage language)
    {
        // Set before the survey, since screens are built anew for each walk and the two languages
        // give texts of different lengths.
        LanguageSetting.Current = language;
        foreach (var percent in DisplayOptions.TextSizes)
        {
            DisplayOptions.TextSize = percent;
            Assert.Equal(percent / 100f, Host.Context.TextScale, 3);
            var survey = Survey();
            var cut = survey.Where(kv => kv.Value.clip != null).Select(kv => $"{kv.Key}: {kv.Value.clip}").ToList();
            // Lists each text that was cut, with its reason, so one run shows the whole damage.
            Assert.True(cut.Count == 0, $"cut off at {percent}%:\n" + string.Join("\n", cut));
            // At 100% nothing is expected to grow, so only the fit is checked.
            if (percent == 100) continue;
            // Over 1.05 times its nominal size counts as grown. More than a third must do so,
            // which leaves room for texts held back by their boxes: of 90 texts, at least 31.
            int grown = survey.Count(kv => kv.Value.size > 1.05f);
            Assert.True(grown > survey.Count / 3, $"at {percent}% only {grown} of {survey.Count} texts drew larger");
        }
    }

    [Theory]
    [InlineData("LongestNameAbc", false)]
    [InlineData("WWWWWWWWWWWWWW", false)]
    // Longer than a nickname may be: it ends in an ellipsis rather than leaving its box.
    [InlineData("WWWWWWWWWWWWWWWWWWWWWWWWWWWWWW", true)]
    [InlineData("가나다라", false)]
    public void The_longest_nickname_stays_on_one_readable_line_in_the_rankings_at_the_largest_text_size(string nickname, bool ellipsized)
    {
        // The largest size leaves the least room, so a name that fits here is the hardest case.
        DisplayOptions.TextSize = DisplayOptions.TextSizes.Max();
        var canvas = UiKit.Canvas("Canvas", 0).transform;
        var row = UIRankContent.Build(canvas, "Row", Palette.CreamDark);
        row.txNickName!.text = nickname;
        Host.Frames(1);
        var lines = row.txNickName.GetLines();
        Assert.Single(lines);
        Assert.True(row.txNickName.RenderedSize >= Text.ReadableSize, $"drawn at {row.txNickName.RenderedSize}");
        Assert.True(TextLayout.Width(lines) <= row.txNickName.transform.rect.width + 0.5f);
        // Compared in both directions: an overlong name must be shortened, and a permitted one
        // must not be.
        Assert.Equal(ellipsized, string.Concat(lines[0].Runs.Select(r => r.Text)).EndsWith(TextLayout.Ellipsis));
    }

    [Fact]
    public void Display_choices_from_the_settings_are_applied_at_once_and_read_back_from_the_preferences_file()
    {
        var file = Path.Combine(DataFolder, "prefs.json");
        // Directs the preferences to a file in the test's folder, so the choices tapped below can
        // be read back from disk.
        PlayerPrefs.Open(file);
        Lobby();
        Driver.Tap("Main/Canvas/btSetting");
        Host.Frames(2);
        // The display section lies further down the list, so the upward drag brings its buttons
        // into reach, and the frames let the scrolling settle before the taps.
        Driver.Drag("Popup_Bottom(Clone)/PopupBoxSetting(Clone)/Panel/svSettings", new System.Numerics.Vector2(0, 700));
        Host.Frames(30);
        Driver.Tap(Display + "/UiScale/bt125");
        Driver.Tap(Display + "/TextSize/bt130");
        Driver.Tap(Display + "/ReducedMotion/btReducedMotion");
        Assert.Equal(1.25f, Screen.uiScale);
        Assert.Equal(1.3f, Host.Context.TextScale, 3);
        Assert.True(Host.Context.ReducedMotion);
        // The size in use can't be chosen again, while the others stay available; this is how the
        // screen marks the current choice.
        Assert.False(Driver.IsInteractable(Display + "/UiScale/bt125"));
        Assert.True(Driver.IsInteractable(Display + "/UiScale/bt100"));
        Assert.Equal(JsonManager.Ins.GetString(6794), Driver.GetText(Display + "/ReducedMotion/btReducedMotion"));

        // A new start reads the file: the choices come back and are applied.
        PlayerPrefs.Save();
        // Leaves the file, so applying now gives the defaults. Without this step the values read
        // later could simply be left over from memory.
        PlayerPrefs.Open(null);
        DisplayOptions.Apply();
        Assert.Equal(1f, Host.Context.TextScale);
        PlayerPrefs.Open(file);
        DisplayOptions.Apply();
        Assert.Equal((125, 130, true), (DisplayOptions.UiScale, DisplayOptions.TextSize, DisplayOptions.ReducedMotion));
        Assert.Equal(1.3f, Host.Context.TextScale, 3);
        Assert.True(Host.Context.ReducedMotion);

        // A stored value that is not on offer (an edited file) reads as the nearest offered one.
        PlayerPrefs.SetInt(DisplayOptions.UiScaleKey, 140);
        PlayerPrefs.SetInt(DisplayOptions.TextSizeKey, 1000);
        Assert.Equal((150, 130), (DisplayOptions.UiScale, DisplayOptions.TextSize));
        PlayerPrefs.Open(null);
    }

    [Fact]
    public void Reduced_motion_stills_the_bounces_and_the_fever_flash_and_keeps_what_they_show()
    {
        (float badge, float pulse, List<float> flash) Watch()
        {
            UserManager.Ins.stageSelectNumber = 1;
            Lobby();
            // The stage list can hold several selection markers; only the one that is shown moves.
            var pulse = GameObject.FindObjectsOfType<StageContent>().Select(c => c.imgSelect).First(o => o != null && o.activeInHierarchy)!;
            Host.Frames(20);
            float pulseScale = pulse.transform.localScale.X;
            var gm = Play(Row(2, 120, 100000, need: 2));
            HoldGuests();
            // Five correct servings in a row build the combo and are enough to start fever, which
            // is asserted below.
            for (int i = 0; i < 5; i++)
            {
                Seat(1, false, 1, 2, 2, 2, 1);
                Build(1, 2, 2, 2, 1);
                Serve(1);
                if (i == 0) Host.Frames(1);
            }
            float badge = gm.imgCombo!.transform.localScale.X;
            Assert.True(gm.isFeverTime);
            Assert.True(gm.imgFeverBG!.activeInHierarchy, "fever shows its backdrop");
            var fever = gm.imgFeverBG.GetComponent<Image>()!;
            var flash = new List<float>();
            // Samples the backdrop's alpha over 60 frames, since a single reading could not tell a
            // flash from a steady value.
            for (int i = 0; i < 20; i++)
            {
                Host.Frames(3);
                flash.Add(fever.color.a);
            }
            return (badge, pulseScale, flash);
        }

        var moving = Watch();
        Assert.True(moving.flash.Max() - moving.flash.Min() > 0.2f, "the fever backdrop flashes");
        Assert.NotEqual(1f, moving.pulse);
        Assert.NotEqual(1f, moving.badge);

        // Set before the second run, which reloads the lobby and starts a new play under the
        // changed setting.
        DisplayOptions.ReducedMotion = true;
        var still = Watch();
        // Steady does not mean hidden: the backdrop stays at alpha 0.85 in all samples, so fever
        // can still be seen.
        Assert.All(still.flash, a => Assert.Equal(0.85f, a, 3));
        Assert.Equal(1f, still.pulse);
        Assert.Equal(1f, still.badge);
        // A popup opens at its size, without the pop.
        PopupBox.Ins.Show(PopupBoxType.PopupBoxHelp, new PopupBoxBaseParam());
        Host.Frames(2);
        // Two frames after opening, a pop would still be under way, so a scale of exactly 1 shows
        // that it was skipped.
        Assert.Equal(1f, PopupBox.Ins.Top<PopupBoxHelp>()!.openTarget!.localScale.X);
    }
}
