/*
 * Plays scripts through the real program in child processes and judges the result by the printed
 * steps, the log and the screenshots. Run points its launches at one data folder inside the test's
 * temporary folder, so a later launch reads what an earlier one stored. A first launch often only
 * prepares a player or reads the state back, and then it runs headless. StateOf takes the game
 * state out of the printed steps for comparing launches.
 */
using System.Text.Json.Nodes;

namespace BurgerCounter.Desktop.Tests;

/// <summary>The window as a player meets it: the first-play lesson, closing in a play, and the window's size kept across starts.</summary>
public class DesktopConventionTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bc-desk20-" + Guid.NewGuid().ToString("N"));

    public DesktopConventionTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    private string Data => Path.Combine(dir, "data");

    /// <summary>Runs a script in the window (with an X server) or headless; returns its steps and the log.</summary>
    private (List<JsonObject> steps, string log) Run(string script, Xvfb? window, params string[] more)
    {
        // The name is new for each call because a test may call Run several times in the same
        // folder.
        var file = Path.Combine(dir, $"script-{Guid.NewGuid():N}.txt");
        File.WriteAllText(file, script);
        var args = new List<string> { "--language", "EN", "--data-dir", Data, "--seed", "3", "--script", file };
        if (window == null) args.Insert(0, "--headless");
        args.AddRange(more);
        var (code, stdout, stderr) = ProgramRun.Run(args, window?.Environment, workDir: dir, timeoutSeconds: 300);
        // A non-zero exit ends the test here with both streams in the message, so callers only see
        // runs that finished normally.
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        return (ProgramRun.JsonLines(stdout), stderr);
    }

    /// <summary>
    /// Takes the last step that carries a state, so a script may print several. Last throws when no
    /// step has one.
    /// </summary>
    private static JsonObject StateOf(List<JsonObject> steps) => (JsonObject)steps.Last(s => s["state"] != null)["state"]!;

    [SkippableFact]
    public void From_a_fresh_start_the_window_teaches_stage_one_at_the_pointed_places_once()
    {
        using var x = Xvfb.ForTest();
        // The two scripts are joined into one file, so the lesson follows the first run within a
        // single process.
        var (steps, _) = Run(ProgramRun.Script("first-run.txt") + ProgramRun.Script("tutorial.txt"), x);
        Assert.All(steps, s => Assert.True((bool)s["ok"]!, s.ToJsonString()));
        Assert.Equal(10, steps.Count(s => (string?)s["verb"] == "tutorial"));
        foreach (var shot in new[] { "lesson-order.png", "lesson-drink.png", "second-play.png" })
        {
            var png = Png.Read(Path.Combine(dir, shot));
            Assert.True(png.DistinctColours() > 50, $"{shot} looks blank");
        }
        // The second play of stage 1 points nowhere, and the lesson is kept with the player.
        Assert.False((bool)steps.Last(s => (string?)s["verb"] == "tutorial")["running"]!);
        Assert.Equal(1, (int)StateOf(steps)["UserInfo"]!["tutorial"]!);
    }

    [SkippableFact]
    public void Closing_the_window_in_a_play_pauses_it_and_the_next_start_has_everything_it_counted()
    {
        using var x = Xvfb.ForTest();
        // The first run is done headless beforehand, so the window opens for a player who already
        // exists.
        Run(ProgramRun.Script("first-run.txt"), null);
        var (steps, log) = Run("""
            waitfor Main/Canvas/TopUI 20
            wait 1
            tap Main/Canvas/StageMap/Viewport/Content/Stage1/btStage
            wait 0.5
            tap Popup_Bottom(Clone)/PopupBoxReadyStage(Clone)/Panel/btEnter
            wait 4
            bot 0.25 12
            state
            close
            """, x);
        Assert.Equal("Game", (string)StateOf(steps)["scene"]!);
        Assert.Contains("Play paused: the window is closing", log);
        // The script asks for the state just before it closes the window, so this is the play as
        // it stood at closing.
        var before = StateOf(steps);
        Assert.True((int)before["CollectionType"]!["collectionTypes"]!.AsArray().First(c => (int)c!["CollectionType1"]! == 9)!["Value"]! >= 1, "the bot served");

        // This start only waits for the lobby and reads the state, without playing on, so the
        // tables should equal those from before.
        var (after, _) = Run("waitfor Main/Canvas/TopUI 20\nstate\n", null);
        var state = StateOf(after);
        foreach (var table in new[] { "CollectionType", "TicketInfo", "UserInfo", "DailyQuests" })
            Assert.Equal(before[table]!.ToJsonString(), state[table]!.ToJsonString());
    }

    [SkippableFact]
    public void The_window_size_chosen_in_the_settings_is_kept_for_the_next_start()
    {
        using var x = Xvfb.ForTest();
        Run(ProgramRun.Script("first-run.txt"), null);
        const string display = "Popup_Bottom(Clone)/PopupBoxSetting(Clone)/Panel/svSettings/Viewport/Content/Display";
        Run($"""
            waitfor Main/Canvas/TopUI 20
            wait 1
            tap Main/Canvas/btSetting
            wait 0.5
            drag Popup_Bottom(Clone)/PopupBoxSetting(Clone)/Panel/svSettings 0 700
            wait 1
            tap {display}/UiScale/bt125
            wait 0.5
            screenshot settings-125.png
            close
            """, x);
        // 125 percent of the 540 x 960 window: 540 * 1.25 = 675 and 960 * 1.25 = 1200.
        Assert.Equal((675, 1200), Size(Png.Read(Path.Combine(dir, "settings-125.png"))));

        var shot = Path.Combine(dir, "next-start.png");
        // No size is given on this command line, so the larger picture can only come from what the
        // data folder kept.
        var (code, stdout, stderr) = x.Run(new[] { "--data-dir", Data, "--frames", "40", "--screenshot", shot }, workDir: dir);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        Assert.Equal((675, 1200), Size(Png.Read(shot)));
    }

    private static (int, int) Size(Png png) => (png.Width, png.Height);
}
