/*
 * Checks the figures the program prints with --stats, and that a window made larger is drawn at
 * its new size. Both tests start the program on a data folder of their own and hand its standard
 * output to StatsLine, which finds the JSON line and checks its keys before a test reads a value.
 */
using System.Text.Json;

namespace BurgerCounter.Desktop.Tests;

public class FrameFigureTests : IDisposable
{
    /// <summary>
    /// The order counts as well as the names: StatsLine compares the two sequences item by item, so
    /// a key added, dropped or moved fails.
    /// </summary>
    private static readonly string[] Keys = { "frames", "frame_ms_p50", "frame_ms_p95", "frame_ms_max", "draw_calls_p50", "alloc_bytes_per_frame", "gc0", "steady_from", "steady_frame_ms_p50", "steady_frame_ms_p95", "steady_frame_ms_max" };
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bc-stats-" + Guid.NewGuid().ToString("N"));

    public FrameFigureTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    private static JsonElement StatsLine(string stdout)
    {
        // Other output may surround the figures. The last line that begins with the frames key is
        // taken, so that key has to be printed first.
        var line = stdout.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith("{\"frames\":", StringComparison.Ordinal));
        Assert.True(line != null, $"no figures line in:\n{stdout}");
        var json = JsonDocument.Parse(line!).RootElement;
        Assert.Equal(Keys, json.EnumerateObject().Select(p => p.Name));
        return json;
    }

    [Fact]
    public void A_headless_play_prints_its_frame_figures_as_one_json_line()
    {
        // The 900 frames asked for here must come back as the frame count below.
        var (code, stdout, stderr) = ProgramRun.Run(new[] { "--headless", "--play", "1", "--seed", "3", "--frames", "900", "--stats", "--data-dir", Path.Combine(dir, "data") });
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        var json = StatsLine(stdout);
        Assert.Equal(900, json.GetProperty("frames").GetInt32());
        // The play draws its counter, guests and buttons, most of them as cached sprites.
        Assert.InRange(json.GetProperty("draw_calls_p50").GetDouble(), 20, 200);
        Assert.True(json.GetProperty("frame_ms_p95").GetDouble() >= json.GetProperty("frame_ms_p50").GetDouble());
    }

    [SkippableFact]
    public void After_the_window_grows_the_canvas_is_drawn_at_the_new_size()
    {
        using var x = Xvfb.ForTest();
        var script = Path.Combine(dir, "grow.txt");
        // Three frames run between the resize and the second screenshot, so the big picture is
        // taken after the canvas has had frames at the new size.
        File.WriteAllLines(script, new[] { "frames 20", "screenshot small.png", "window 720 1280", "frames 3", "screenshot big.png" });
        var (code, stdout, stderr) = x.Run(new[] { "--scene", "Start", "--data-dir", Path.Combine(dir, "data"), "--script", script, "--stats" }, workDir: dir);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        var small = Png.Read(Path.Combine(dir, "small.png"));
        var big = Png.Read(Path.Combine(dir, "big.png"));
        Assert.Equal((540, 960), (small.Width, small.Height));
        Assert.Equal((720, 1280), (big.Width, big.Height));
        Assert.True(big.DistinctColours() > 50, $"the picture looks blank ({big.DistinctColours()} colours)");
        // The first frame, then the script's 20 and 3; screenshots draw again but are no frames of their own.
        Assert.Equal(24, StatsLine(stdout).GetProperty("frames").GetInt32());
    }
}
