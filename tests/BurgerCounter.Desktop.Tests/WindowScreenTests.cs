using System.Text.Json.Nodes;

namespace BurgerCounter.Desktop.Tests;

/// <summary>Screens as the window draws them: scripts played in the window whose screenshots are checked.</summary>
public class WindowScreenTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bc-screen-" + Guid.NewGuid().ToString("N"));

    public WindowScreenTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    private string Data => Path.Combine(dir, "data");

    /// <summary>Plays a script in a window of its own X server; its screenshots land in the test's folder.</summary>
    private List<JsonObject> InWindow(string script, params string[] args)
    {
        using var x = Xvfb.Start(out var why);
        Skip.If(x == null, $"no X server for the window test: {why}");
        var file = Path.Combine(dir, $"script-{Guid.NewGuid():N}.txt");
        File.WriteAllText(file, script);
        var (code, stdout, stderr) = ProgramRun.Run(new[] { "--data-dir", Data, "--script", file }.Concat(args),
            new Dictionary<string, string> { ["DISPLAY"] = x!.Display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" }, workDir: dir, timeoutSeconds: 240);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        return ProgramRun.JsonLines(stdout);
    }

    private Png Shot(string name)
    {
        var png = Png.Read(Path.Combine(dir, name));
        Assert.True(png.DistinctColours() > 50, $"{name} looks blank ({png.DistinctColours()} colours)");
        return png;
    }

    private const string LeavePlay = """
        key esc
        waitfor Popup_Bottom(Clone)/PopupBoxPause(Clone)/Panel/btQuit 5
        tap Popup_Bottom(Clone)/PopupBoxPause(Clone)/Panel/btQuit
        waitfor Popup_Middle(Clone)/PopupBoxYesNo(Clone)/Panel/btYes 5
        hover Popup_Middle(Clone)/PopupBoxYesNo(Clone)/Panel/btYes 0.1
        tap Popup_Middle(Clone)/PopupBoxYesNo(Clone)/Panel/btYes
        waitfor Main/Canvas/TopUI 20

        """;

    [SkippableFact]
    public void A_screen_opened_in_a_landscape_window_fills_the_window_again_once_it_turns_portrait()
    {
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
            Assert.True((png.Width, png.Height) == (w, h), $"{name} is {png.Width}x{png.Height}, not {w}x{h}");
        }
    }

    [SkippableFact]
    public void The_lobby_opened_under_a_resting_pointer_shows_no_tooltip_until_the_mouse_moves()
    {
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
