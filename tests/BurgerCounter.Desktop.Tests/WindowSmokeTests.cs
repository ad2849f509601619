/*
 * Opens the program in a real window on a private X server and checks the screenshots it leaves,
 * once from options and once from a script. Each test starts its own Xvfb, is skipped where that
 * is not installed, and passes the display to ProgramRun.Run through the environment.
 */
namespace BurgerCounter.Desktop.Tests;

public class WindowSmokeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bc-win-" + Guid.NewGuid().ToString("N"));

    public WindowSmokeTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    [SkippableFact]
    public void The_window_opens_draws_the_start_scene_and_writes_a_screenshot()
    {
        using var x = Xvfb.Start(out var why);
        Skip.If(x == null, $"no X server for the window test: {why}");
        var shot = Path.Combine(dir, "shot.png");
        // LIBGL_ALWAYS_SOFTWARE makes Mesa draw on the processor, so no graphics card is needed.
        var (code, stdout, stderr) = ProgramRun.Run(
            new[] { "--scene", "Start", "--data-dir", Path.Combine(dir, "data"), "--frames", "30", "--screenshot", shot },
            new Dictionary<string, string> { ["DISPLAY"] = x!.Display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" });
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        var png = Png.Read(shot);
        Assert.Equal(540, png.Width);
        Assert.Equal(960, png.Height);
        // A window that opened but drew nothing would still have the right size, so the variety of
        // colours is checked as well.
        Assert.True(png.DistinctColours() > 50, $"the picture looks blank ({png.DistinctColours()} colours)");
    }

    [SkippableFact]
    public void A_script_plays_in_the_window_too()
    {
        using var x = Xvfb.Start(out var why);
        Skip.If(x == null, $"no X server for the window test: {why}");
        var script = ProgramRun.ScriptPath("start-scene.txt");
        var (code, stdout, stderr) = ProgramRun.Run(
            new[] { "--scene", "Start", "--data-dir", Path.Combine(dir, "data"), "--script", script },
            new Dictionary<string, string> { ["DISPLAY"] = x!.Display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" }, workDir: dir);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        // The script names its screenshot by a relative path, so it appears here only because
        // workDir is dir. In headless mode the same script reports its last step as skipped.
        Assert.True(File.Exists(Path.Combine(dir, "start-scene.png")));
    }
}
