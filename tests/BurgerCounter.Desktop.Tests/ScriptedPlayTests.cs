/*
 * Drives the built program from outside with script files, admin commands and option lists, and
 * checks exit codes, JSON lines and error messages. The expected codes are 0 for a passed run, 1
 * for a failed step or a missing display, and 2 for refused options. Runs go through
 * ProgramRun.Run, and where steps are checked, entry n of ProgramRun.JsonLines belongs to step n
 * of the script, counted from 0. Tests that name a data folder keep it under dir, which is created
 * and deleted with each test instance.
 */
using System.Text.Json.Nodes;

namespace BurgerCounter.Desktop.Tests;

public class ScriptedPlayTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bc-desk-" + Guid.NewGuid().ToString("N"));

    public ScriptedPlayTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// The script holds ten steps. Its last one needs a window, so a headless run reports it as
    /// skipped, yet still with ok true and exit code 0.
    /// </summary>
    [Fact]
    public void The_start_scene_script_passes_headless_with_one_json_line_per_step()
    {
        var script = ProgramRun.ScriptPath("start-scene.txt");
        var (code, stdout, stderr) = ProgramRun.Run(new[] { "--headless", "--scene", "Start", "--data-dir", Path.Combine(dir, "data"), "--script", script });
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        var lines = ProgramRun.JsonLines(stdout);
        Assert.Equal(10, lines.Count);
        Assert.All(lines, l => Assert.True((bool)l["ok"]!));
        // The Korean text also shows that UTF-8 survives the way from the scene through standard
        // output to the test.
        Assert.Equal("Hello, 버거!", (string)lines[5]["actual"]!);
        Assert.Equal("no window in headless mode", (string)lines[^1]["skipped"]!);
        Assert.True(File.Exists(Path.Combine(dir, "data", "logs", "burgercounter.log")));
    }

    /// <summary>
    /// The steps build on each other through one data folder: the operator's commands fill it
    /// before the game first starts, then three scripts run in turn, each in a new process. What a
    /// later script finds from an earlier one was therefore saved to disk.
    /// </summary>
    [Fact]
    public void The_lobby_screens_script_takes_the_operators_post_ranks_beside_a_seeded_rival_and_redeems_a_coupon_once()
    {
        var data = Path.Combine(dir, "data");
        // Each row is a full argument list for a process of its own. The init command comes first,
        // before the commands that add a post, a coupon and a rival.
        string[][] operatorCommands =
        {
            new[] { "admin", "init", "--data-dir", data },
            new[] { "admin", "post", "--title", "Welcome, chef!", "--content", "A gift", "--item", "FD:50", "--item", "TK:3", "--data-dir", data },
            new[] { "admin", "coupon", "BURGER2027", "--item", "GD:300", "--data-dir", data },
            new[] { "admin", "seed-player", "Rival", "--score", "StageStarCount:5", "--score", "StatScoreMonth:9000", "--data-dir", data },
        };
        foreach (var command in operatorCommands)
        {
            // The command is put into the failure message, since several runs share this one
            // assertion.
            var (adminCode, adminOut, adminErr) = ProgramRun.Run(command);
            Assert.True(adminCode == 0, $"{string.Join(' ', command)}: exit {adminCode}\n{adminOut}\n{adminErr}");
        }
        // Overwritten by each script, so the assertions after the loop see the state at the end of
        // lobby-screens. The cast gives null when a script's last line carries no state, which
        // matters only for the last script.
        JsonObject? state = null;
        foreach (var name in new[] { "first-run", "play-stage-one", "lobby-screens" })
        {
            var script = ProgramRun.ScriptPath(name + ".txt");
            // The working directory is the temporary folder, so relative paths in a script resolve
            // there and not in the build output.
            var (code, stdout, stderr) = ProgramRun.Run(new[] { "--headless", "--data-dir", data, "--script", script }, workDir: dir);
            Assert.True(code == 0, $"{name}: exit {code}\n{stdout}\n{stderr}");
            state = ProgramRun.JsonLines(stdout).Last()["state"] as JsonObject;
        }
        // The 50 equals the FD:50 attached to the operator's post, so the gift was taken exactly
        // once.
        Assert.Equal(50, (int)state!["GoodsInfo"]!["FreeDia"]!);
        Assert.Equal(7, (int)state["TicketInfo"]!["ticketCount"]!);
        Assert.Equal("ChefBun", (string)state["nickname"]!);
    }

    /// <summary>
    /// Each row is a step that must fail and the start of its error. The rows cover a missing
    /// object, an unknown verb, a wrong text, an argument that is no number, an object that should
    /// be absent, and state checks with a wrong value, an unknown key and a missing value.
    /// </summary>
    [Theory]
    [InlineData("tap Start/Canvas/Panel/btNowhere", "no object at path 'Start/Canvas/Panel/btNowhere'")]
    [InlineData("dance now", "unknown verb 'dance'")]
    [InlineData("expect Start/Canvas/Panel/txCount text \"Taps: 5\"", "expected text of 'Start/Canvas/Panel/txCount' to be \"Taps: 5\" but it is \"Taps: 0\"")]
    [InlineData("wait soon", "'soon' is not a seconds")]
    [InlineData("expect Start/Canvas/Panel/btTap absent", "expected nothing active at 'Start/Canvas/Panel/btTap' but there is")]
    [InlineData("expect state scene Main", "expected state scene to be \"Main\" but it is \"Start\"")]
    [InlineData("expect state UserInfo.nosuch 1", "the state has no 'nosuch' in 'UserInfo.nosuch'")]
    [InlineData("expect state scene", "usage: expect state JSONPATH VALUE")]
    public void A_bad_step_prints_a_clear_error_and_fails_the_run(string step, string message)
    {
        var script = Path.Combine(dir, "bad.txt");
        // The bad step sits between two good ones to show that a run stops at its first failure:
        // the step before it reports, the one after it does not, which leaves two JSON lines.
        File.WriteAllText(script, $"frames 2\n{step}\nframes 2\n");
        var (code, stdout, _) = ProgramRun.Run(new[] { "--headless", "--scene", "Start", "--data-dir", Path.Combine(dir, "data"), "--script", script });
        Assert.Equal(1, code);
        var lines = ProgramRun.JsonLines(stdout);
        Assert.Equal(2, lines.Count);
        Assert.False((bool)lines[1]["ok"]!);
        // Only the start is compared, so the program may add detail after it.
        Assert.StartsWith(message, (string)lines[1]["error"]!);
        Assert.Equal(2, (int)lines[1]["line"]!);
    }

    [Fact]
    public void Testers_verbs_check_absence_and_state_and_dump_lists_the_roots_with_stdout_kept_to_json()
    {
        var script = Path.Combine(dir, "verbs.txt");
        // The empty last entry only adds a closing line break; the eight entries before it are the
        // steps, hence eight lines of output.
        File.WriteAllText(script, string.Join('\n',
            "frames 2",
            "dump /",
            "dump Start",
            "expect Start/Canvas/Panel/btNowhere absent",
            "expect Popup_Bottom(Clone)/PopupBoxToS(Clone) absent",
            "expect state scene Start",
            "expect state $.GoodsInfo.Gold 0",
            "expect state nickname \"\"",
            ""));
        var (code, stdout, stderr) = ProgramRun.Run(new[] { "--headless", "--scene", "Start", "--data-dir", Path.Combine(dir, "data"), "--script", script });
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        // Every line of standard output is a step's JSON; the log went to standard error.
        var outLines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(8, outLines.Length);
        // JsonLines drops lines that are not JSON, so the raw lines are checked here first;
        // otherwise stray log text would go unnoticed.
        Assert.All(outLines, l => Assert.StartsWith("{", l.Trim()));
        Assert.Contains("[INFO]", stderr);
        var lines = ProgramRun.JsonLines(stdout);
        Assert.All(lines, l => Assert.True((bool)l["ok"]!, l.ToJsonString()));
        // Index 1 is "dump /", which lists the scene's roots apart from the persistent ones; index
        // 2 is "dump Start", whose tree has the roots as children; index 5 is "expect state scene
        // Start".
        Assert.Equal("Start", (string)lines[1]["tree"]!["scene"]!);
        var roots = lines[1]["tree"]!["roots"]!.AsArray().Select(r => (string)r!["name"]!).ToList();
        Assert.Contains("Canvas", roots);
        var persistent = lines[1]["tree"]!["persistent"]!.AsArray().Select(r => (string)r!["name"]!).ToList();
        Assert.NotEmpty(persistent);
        Assert.Contains(lines[2]["tree"]!["children"]!.AsArray(), c => (string)c!["name"]! == "Canvas");
        Assert.Equal("Start", (string)lines[5]["actual"]!);
    }

    /// <summary>
    /// Both display variables are blanked over the inherited ones, so the outcome does not depend
    /// on whether the tests themselves run on a desktop.
    /// </summary>
    [Fact]
    public void Without_a_display_the_window_run_says_what_it_needs_in_one_line()
    {
        var (code, stdout, stderr) = ProgramRun.Run(new[] { "--data-dir", Path.Combine(dir, "data"), "--frames", "5" },
            new Dictionary<string, string> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" });
        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        // Assert.Single fails on a second line, so a stack trace would break this test; it also
        // returns the one line for the checks below.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("desktop session", line);
        Assert.Contains("--headless", line);
    }

    /// <summary>
    /// Exit code 2 tells a command line that was refused from a run that started and failed, which
    /// gives 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "zero" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--script", "/no/such/file" }, "script file '/no/such/file' does not exist")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value")]
    [InlineData(new[] { "--data-dir", "", "--headless" }, "--data-dir needs a value, not an empty text")]
    [InlineData(new[] { "--play", "99999", "--headless" }, "--play 99999: there is no such stage (stages 1 to 80, -100 and -200)")]
    public void Bad_options_are_refused_with_a_message(string[] args, string message)
    {
        var (code, _, stderr) = ProgramRun.Run(args);
        Assert.Equal(2, code);
        // Trim takes off the closing line break, so the check below finds only breaks inside the
        // message.
        Assert.StartsWith("BurgerCounter: " + message, stderr.Trim());
        Assert.DoesNotContain('\n', stderr.Trim());
    }

    [Fact]
    public void Help_lists_the_options()
    {
        var (code, stdout, _) = ProgramRun.Run(new[] { "--help" });
        Assert.Equal(0, code);
        foreach (var o in new[] { "--data-dir", "--frames", "--screenshot", "--headless", "--script" }) Assert.Contains(o, stdout);
    }
}
