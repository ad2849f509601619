/*
 * Plays text scripts against the built program in a window on a private X server, then checks the
 * result lines it prints and the pictures it takes. InWindow writes the script, runs the program
 * and returns its JSON lines; the tests look at the ok value of those lines and pass screenshot
 * names to Shot. Runs within one test share a data folder, so their order matters: a later run
 * starts from the player and settings that an earlier one saved. Scripts are put together from
 * shared parts that sign in or leave a play.
 */
using System.Text.Json.Nodes;

namespace BurgerCounter.Desktop.Tests;

/// <summary>Screens as the window draws them: scripts played in the window whose screenshots are checked.</summary>
public class WindowScreenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name keeps the cases apart, and
    /// Dispose removes the scripts, saved data and pictures together.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bc-screen-" + Guid.NewGuid().ToString("N"));

    public WindowScreenTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// InWindow passes this same folder on each call, which is what lets a second run in a test
    /// find the state left by the first.
    /// </summary>
    private string Data => Path.Combine(dir, "data");

    /// <summary>Plays a script in a window of its own X server; its screenshots land in the test's folder.</summary>
    private List<JsonObject> InWindow(string script, params string[] args) => InWindow(script, null, args);

    private List<JsonObject> InWindow(string script, IDictionary<string, string>? env, params string[] args)
    {
        // The server lasts for one call only, so two runs in a test share saved data but not a
        // display.
        using var x = Xvfb.Start(out var why);
        // Start gives null only where Xvfb is not found; a server that fails to come up throws
        // instead, and the test fails rather than skips.
        Skip.If(x == null, $"no X server for the window test: {why}");
        var file = Path.Combine(dir, $"script-{Guid.NewGuid():N}.txt");
        File.WriteAllText(file, script);
        var environment = new Dictionary<string, string> { ["DISPLAY"] = x!.Display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" };
        // The caller's entries go in last, so they win over the defaults of the same name.
        foreach (var (k, v) in env ?? new Dictionary<string, string>()) environment[k] = v;
        // The working folder is the one Shot reads from, so a script can give its screenshots bare
        // file names. The time limit covers the whole script with its waits.
        var (code, stdout, stderr) = ProgramRun.Run(new[] { "--data-dir", Data, "--script", file }.Concat(args), environment, workDir: dir, timeoutSeconds: 240);
        // A failed run stops here with both outputs in the message, before its standard output is
        // parsed as JSON.
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        return ProgramRun.JsonLines(stdout);
    }

    private Png Shot(string name)
    {
        var png = Png.Read(Path.Combine(dir, name));
        // A picture file can exist and still show nothing, so more than 50 different colours are
        // asked for.
        Assert.True(png.DistinctColours() > 50, $"{name} looks blank ({png.DistinctColours()} colours)");
        return png;
    }

    /// <summary>
    /// Goes from a running play through the pause box and its confirmation to the lobby. The empty
    /// last line makes the text end in a newline; without it, the next part joined on would
    /// continue the waitfor line. The hover puts the pointer where the lobby will open under it.
    /// </summary>
    private const string LeavePlay = """
        key esc
        waitfor Popup_Bottom(Clone)/PopupBoxPause(Clone)/Panel/btQuit 5
        tap Popup_Bottom(Clone)/PopupBoxPause(Clone)/Panel/btQuit
        waitfor Popup_Middle(Clone)/PopupBoxYesNo(Clone)/Panel/btYes 5
        hover Popup_Middle(Clone)/PopupBoxYesNo(Clone)/Panel/btYes 0.1
        tap Popup_Middle(Clone)/PopupBoxYesNo(Clone)/Panel/btYes
        waitfor Main/Canvas/TopUI 20

        """;

    /// <summary>A new player's start up to the lobby, with no text checked (it runs in either language).</summary>
    private const string SignIn = """
        waitfor Logo/Canvas/imgStudio 5
        tap Logo/Canvas/Backdrop
        waitfor Popup_Bottom(Clone)/PopupBoxToS(Clone)/Panel/btAgree 5
        tap Popup_Bottom(Clone)/PopupBoxToS(Clone)/Panel/btAgree
        waitfor Login/Canvas/AuthGroup/btAuthGuest 5
        tap Login/Canvas/AuthGroup/btAuthGuest
        waitfor Popup_Middle(Clone)/PopupBoxNickNameChange(Clone)/Panel/btApply 20
        type Popup_Middle(Clone)/PopupBoxNickNameChange(Clone)/Panel/inputFieldNickName ChefBun
        tap Popup_Middle(Clone)/PopupBoxNickNameChange(Clone)/Panel/btApply
        waitfor Popup_Bottom(Clone)/PopupBoxAttendance(Clone)/Panel/Day1/btReward 20
        tap Popup_Bottom(Clone)/PopupBoxAttendance(Clone)/Panel/Day1/btReward
        key esc
        wait 1

        """;

    /// <summary>
    /// The buy button of one shop row: the script taps it and reads the price from its Text child.
    /// </summary>
    private const string DiaShop = "Popup_Bottom(Clone)/PopupBoxShop(Clone)/Panel/svShop/Viewport/Content/Goods11/btBuy";

    /// <summary>
    /// Language and store are crossed in both cases, so a price chosen by the language would show
    /// the wrong currency and fail: Korean texts go with $0.99, English texts with 1,200원.
    /// </summary>
    [SkippableTheory]
    [InlineData("KR", "EN", "$0.99")]
    [InlineData("EN", "KR", "1,200원")]
    public void The_shop_row_and_the_store_sheet_show_one_price_in_the_stores_currency_whatever_the_language(string language, string store, string price)
    {
        // The store is set before the shop is opened, and the same price is expected twice: on the
        // row, then on the sheet that tapping the row brings up.
        var lines = InWindow(SignIn + $"""
            store {store}
            tap Main/Canvas/TopUI/Dia/btPlus
            waitfor {DiaShop} 5
            expect {DiaShop}/Text text "{price}"
            tap {DiaShop}
            waitfor StoreSheet/Sheet/btBuy 5
            expect StoreSheet/Sheet/Product/txPrice text "{price}"
            wait 0.5
            screenshot sheet.png

            """, "--language", language);
        // Each line reports one result in its ok value; a failing line is printed whole, which
        // shows where the script went wrong.
        Assert.All(lines, l => Assert.True((bool)l["ok"]!, l.ToJsonString()));
        Shot("sheet.png");
    }

    private const string Ready = "Popup_Bottom(Clone)/PopupBoxReadyStage(Clone)/Panel";

    /// <summary>
    /// Three runs share the data folder. Only the first passes a language, English, and switches to
    /// Korean in the settings; the other two pass none, so they show Korean only if the choice was
    /// saved.
    /// </summary>
    [SkippableFact]
    public void After_switching_to_korean_the_banner_the_stage_titles_the_clock_and_the_version_are_korean()
    {
        // After the language is confirmed the script waits for the lobby's TopUI again, so that
        // the texts are read after the change and not before it.
        var lines = InWindow(SignIn + $"""
            tap Main/Canvas/btSetting
            wait 1
            tap Popup_Bottom(Clone)/PopupBoxSetting(Clone)/Panel/svSettings/Viewport/Content/Language/Choices/btKR
            waitfor Popup_Middle(Clone)/PopupBoxYesNo(Clone)/Panel/btYes 5
            tap Popup_Middle(Clone)/PopupBoxYesNo(Clone)/Panel/btYes
            waitfor Main/Canvas/TopUI 20
            wait 1.5
            expect AdBanner/Bar/Tag/Text text "광고"
            expect AdBanner/Bar/txLine contains "버거 카운터"
            tap Main/Canvas/btSpecial
            waitfor Popup_Bottom(Clone)/PopupBoxSpecialStage(Clone)/Panel/svChapters/Viewport/Content/ChapterA/btStageList 5
            tap Popup_Bottom(Clone)/PopupBoxSpecialStage(Clone)/Panel/svChapters/Viewport/Content/ChapterA/btStageList
            wait 0.6
            expect Popup_Bottom(Clone)/PopupBoxSpecialStage(Clone)/Panel/popupStageListBackGround/TitleBar/txTitle text "스페셜 스테이지 A"
            key esc
            key esc
            wait 0.5
            tap Main/Canvas/StageMap/Viewport/Content/Stage1/btStage
            waitfor {Ready}/btEnter 5
            expect {Ready}/TitleBar/txTitle text "스테이지 1"
            wait 0.5
            screenshot ready.png
            close

            """, "--language", "EN");
        Assert.All(lines, l => Assert.True((bool)l["ok"]!, l.ToJsonString()));
        Shot("ready.png");

        // A later start in Korean: the version line, then a play's clock and its pause.
        lines = InWindow("""
            waitfor Logo/Canvas/txVersion 5
            expect Logo/Canvas/txVersion contains "버전 "
            close

            """);
        Assert.All(lines, l => Assert.True((bool)l["ok"]!, l.ToJsonString()));
        // Starting with --play 1 leads straight to the game, so this script needs no sign-in part.
        // The three seconds let the clock run before its text is read.
        lines = InWindow("""
            waitfor Game/Canvas/Time/txTime 30
            wait 3
            expect Game/Canvas/Time/txTime contains "초"
            key esc
            waitfor Popup_Bottom(Clone)/PopupBoxPause(Clone)/Panel/txStage 5
            expect Popup_Bottom(Clone)/PopupBoxPause(Clone)/Panel/txStage text "스테이지 1"
            wait 0.5
            screenshot pause.png

            """, "--play", "1");
        Assert.All(lines, l => Assert.True((bool)l["ok"]!, l.ToJsonString()));
        Shot("pause.png");
    }

    [SkippableFact]
    public void The_lobby_and_the_rankings_draw_at_the_largest_text_size_in_a_larger_window()
    {
        // This run only signs in and closes, to leave a saved player and a prefs.json for the
        // steps below to work on.
        var lines = InWindow(SignIn + "close\n", "--language", "EN");
        Assert.All(lines, l => Assert.True((bool)l["ok"]!, l.ToJsonString()));
        // Adds a second player with a long name and a score to the same data folder, without a
        // window, so that the rankings have a wide row to draw.
        var (code, _, stderr) = ProgramRun.Run(new[] { "admin", "seed-player", "LongestNameAbc", "--score", "StageStarCount:5", "--data-dir", Data });
        Assert.True(code == 0, stderr);
        var prefs = Path.Combine(Data, "prefs.json");
        // The settings are edited in the file between two runs, while no program has them open;
        // the next start reads them. Whole numbers are stored as an object with the value under
        // "i".
        var json = JsonNode.Parse(File.ReadAllText(prefs))!.AsObject();
        json["TextSize"] = new JsonObject { ["i"] = 130 };
        json["UiScale"] = new JsonObject { ["i"] = 125 };
        File.WriteAllText(prefs, json.ToJsonString());
        lines = InWindow("""
            waitfor Main/Canvas/TopUI 30
            wait 1
            expect Main/Canvas/BottomBar/btStat/Text text "Upgrades"
            screenshot lobby-130.png
            tap Main/Canvas/btRank
            wait 1.5
            screenshot rank-130.png

            """);
        Assert.All(lines, l => Assert.True((bool)l["ok"]!, l.ToJsonString()));
        foreach (var name in new[] { "lobby-130.png", "rank-130.png" })
        {
            var png = Shot(name);
            // The scale of 125 percent gives 540 * 1.25 = 675 by 960 * 1.25 = 1200, which fits the
            // server's 1024x1280 screen with no shrinking.
            Assert.True((png.Width, png.Height) == (675, 1200), $"{name} is {png.Width}x{png.Height}");
        }
    }

    [SkippableFact]
    public void Where_no_mail_program_can_be_started_the_settings_show_the_support_address_and_copy_it()
    {
        // A PATH without programs: no browser or mail program can be started.
        var empty = Directory.CreateDirectory(Path.Combine(dir, "no-programs")).FullName;
        const string More = "Popup_Bottom(Clone)/PopupBoxSetting(Clone)/Panel/svSettings/Viewport/Content/More";
        // PATH is emptied for the program alone: Xvfb is looked up with the test's own PATH, so
        // the server still starts. The drag scrolls the settings until the mail button can be
        // tapped, and the toast after btYes confirms the copy.
        var lines = InWindow(SignIn + $"""
            tap Main/Canvas/btSetting
            wait 1
            drag Popup_Bottom(Clone)/PopupBoxSetting(Clone)/Panel/svSettings 0 300
            wait 1
            tap {More}/Row2/btSendMail
            waitfor Popup_Top(Clone)/PopupBoxYesNo(Clone)/Panel/btYes 5
            expect Popup_Top(Clone)/PopupBoxYesNo(Clone)/Panel/txDesc contains "No mail program can be opened here."
            expect Popup_Top(Clone)/PopupBoxYesNo(Clone)/Panel/txDesc contains "support@burgercounter.example.com"
            wait 0.5
            screenshot mail-address.png
            tap Popup_Top(Clone)/PopupBoxYesNo(Clone)/Panel/btYes
            waitfor Popup_Top(Clone)/PopupBoxNotifiObjects(Clone)/Toast 3
            expect Popup_Top(Clone)/PopupBoxNotifiObjects(Clone)/Toast/Notice_Text text "The address is copied."

            """, new Dictionary<string, string> { ["PATH"] = empty }, "--language", "EN");
        Assert.All(lines, l => Assert.True((bool)l["ok"]!, l.ToJsonString()));
        Shot("mail-address.png");
    }

    [SkippableFact]
    public void A_screen_opened_in_a_landscape_window_fills_the_window_again_once_it_turns_portrait()
    {
        // The play is left while the window is still landscape, so the lobby is first laid out
        // wide. The window then turns portrait, and goes wide and back once more, to show that the
        // layout recovers each time.
        InWindow("""
            waitfor Game/Canvas 30
            window 1280 720
            wait 0.5
            screenshot play-wide.png

            """ + LeavePlay + """
            wait 1
            screenshot lobby-wide.png
            window 540 960
            wait 0.5
            screenshot lobby-tall.png
            window 1280 720
            wait 0.5
            window 540 960
            wait 0.5
            screenshot lobby-tall-again.png

            """, "--play", "1");
        // The canvas keeps the design's 9:16 shape: the full height of a landscape window, the whole portrait one.
        foreach (var (name, w, h) in new[] { ("play-wide.png", 405, 720), ("lobby-wide.png", 405, 720), ("lobby-tall.png", 540, 960), ("lobby-tall-again.png", 540, 960) })
        {
            var png = Shot(name);
            // At 1280x720 the height decides: 720 * 9 / 16 = 405. At 540x960 the window already
            // has the design's shape, so the picture is as large as the window.
            Assert.True((png.Width, png.Height) == (w, h), $"{name} is {png.Width}x{png.Height}, not {w}x{h}");
        }
    }

    [SkippableFact]
    public void The_lobby_opened_under_a_resting_pointer_shows_no_tooltip_until_the_mouse_moves()
    {
        // LeavePlay's hover and tap leave the pointer resting over the new lobby. The wait of 1.5
        // seconds gives a tooltip time to appear before none is expected; the hover over btShop
        // then proves that tooltips do work, so the first check is not met by their absence.
        var lines = InWindow("""
            waitfor Game/Canvas 30
            wait 1

            """ + LeavePlay + """
            waitfor Popup_Bottom(Clone)/PopupBoxAttendance(Clone)/Panel/Day1/btReward 5
            key esc
            wait 1.5
            expect TooltipCanvas/Tooltip active false
            screenshot back.png
            hover Main/Canvas/BottomBar/btShop 0.8
            expect TooltipCanvas/Tooltip active true
            screenshot shop-tooltip.png

            """, "--play", "1");
        Assert.All(lines, l => Assert.True((bool)l["ok"]!, l.ToJsonString()));
        Shot("back.png");
        Shot("shop-tooltip.png");
    }
}
