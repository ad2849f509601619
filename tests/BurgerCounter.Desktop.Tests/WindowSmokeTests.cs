/*
 * Starts the built program on a private X server and checks that it draws its first scene, and
 * that it ends with one clear message when the display cannot be used. The first two tests let
 * Xvfb.Run wait for the program to finish. The last one starts the process itself, because it has
 * to stop the server while the game is running. Said strips the log lines, so that the error text
 * can be compared exactly.
 */
using System.Diagnostics;

namespace BurgerCounter.Desktop.Tests;

public class WindowSmokeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bc-win-" + Guid.NewGuid().ToString("N"));

    public WindowSmokeTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>The window opens and draws the start scene, for a fixed run of frames and for a play script.</summary>
    [SkippableTheory]
    [InlineData("frames")]
    [InlineData("script")]
    public void The_window_opens_draws_the_start_scene_and_writes_a_screenshot(string run)
    {
        using var x = Xvfb.ForTest();
        var args = new List<string> { "--scene", "Start", "--data-dir", Path.Combine(dir, "data") };
        string shot;
        // The program gets the full picture path here; in the other branch the script names its
        // own picture, which is expected in the working folder.
        if (run == "frames") args.AddRange(["--frames", "30", "--screenshot", shot = Path.Combine(dir, "shot.png")]);
        else
        {
            args.AddRange(["--script", ProgramRun.ScriptPath("start-scene.txt")]);
            shot = Path.Combine(dir, "start-scene.png");
        }
        var (code, stdout, stderr) = x.Run(args, workDir: dir);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        var png = Png.Read(shot);
        // The data folder is new, so no saved placement or scale changes the size from 540x960.
        Assert.Equal((540, 960), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 50, $"the picture looks blank ({png.DistinctColours()} colours)");
        // A machine without a sound card says so once, not in the sound library's forty lines.
        Assert.DoesNotContain("ALSA lib", stdout + stderr);
    }

    /// <summary>What the program said on standard error besides its time-stamped log lines.</summary>
    private static List<string> Said(string stderr) =>
        stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => !char.IsDigit(l[0])).ToList();

    [SkippableFact]
    public void A_display_without_OpenGL_is_reported_in_one_line_not_a_crash()
    {
        // These arguments follow the server's usual ones and turn its GLX extension off.
        using var x = Xvfb.ForTest("-extension", "GLX");
        var (code, stdout, stderr) = x.Run(new[] { "--scene", "Start", "--data-dir", Path.Combine(dir, "data"), "--frames", "5" }, workDir: dir);
        Assert.True(code == 1, $"exit {code}\n{stdout}\n{stderr}");
        Assert.Equal([$"BurgerCounter: cannot open a window: the display {x.Display} has no OpenGL (its X server lacks the GLX extension)"], Said(stderr));
    }

    [SkippableFact]
    public void A_display_that_goes_away_under_the_window_is_reported_in_one_line_not_a_crash()
    {
        using var x = Xvfb.ForTest();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = dir };
        // So many frames are asked for that the game is still running when its server stops.
        foreach (var a in new[] { ProgramRun.ProgramDll, "--scene", "Start", "--data-dir", Path.Combine(dir, "data"), "--frames", "100000" }) psi.ArgumentList.Add(a);
        foreach (var (k, v) in x.Environment) psi.Environment[k] = v;
        using var game = Process.Start(psi)!;
        // Standard output is drained in the background, since a full pipe would block the game
        // while the test reads the other stream.
        var stdout = game.StandardOutput.ReadToEndAsync();
        // The window is up once the scene has loaded (the log is on standard error); then its X server stops.
        string? line;
        while ((line = game.StandardError.ReadLine()) != null && !line.Contains("Scene loaded: Start", StringComparison.Ordinal)) { }
        // A null line means that standard error ended, and so the game quit, before the scene was
        // loaded.
        Assert.NotNull(line);
        x.Stop();
        // Reading resumes after the scene line, so earlier output is not part of the compared
        // message.
        var after = game.StandardError.ReadToEndAsync();
        // A game that hangs is killed, so the exit code can be read and the test fails on it
        // instead of waiting for ever.
        if (!game.WaitForExit(TimeSpan.FromMinutes(2))) game.Kill();
        game.WaitForExit();
        var said = Said(after.GetAwaiter().GetResult());
        Assert.True(game.ExitCode == 1, $"exit {game.ExitCode}\n{stdout.GetAwaiter().GetResult()}\n{string.Join("\n", said)}");
        Assert.Equal([$"BurgerCounter: the display {x.Display} went away (its X server stopped or the session ended); the game has quit"], said);
    }
}
