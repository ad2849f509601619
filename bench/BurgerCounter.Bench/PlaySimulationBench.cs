using System.Diagnostics;
using BurgerCounter.Engine;
using BurgerCounter.Game.Audio;
using BurgerCounter.Game.Dev;

namespace BurgerCounter.Bench;

/// <summary>
/// A whole 60-second play of stage 1 with the bot tapping, stepped at 1/60 s headless, drawing recorded (the
/// sprite cache on, as in the window; no GPU and no pixels), against the same play with drawing switched off.
/// The simulated time is read from the host's clock at the end, not assumed.
/// </summary>
public static class PlaySimulationBench
{
    private readonly record struct Outcome(double Simulated, double Wall, double Sounds, int Frames, int Fills, int StandIns, int ProbeWalks);

    private static Outcome Play(bool draw)
    {
        using var host = GameScenes.NewHost();
        host.Context.RenderEnabled = draw;
        var driver = new UiDriver(host);
        GameScenes.StartPlay(host, driver, 60);
        // A stepped host makes each sound on its first play; that is done here, timed on its own.
        var sounds = Stopwatch.StartNew();
        foreach (var path in SoundCatalog.AudioPaths) host.Context.Resources.Load<AudioClip>(path);
        sounds.Stop();
        double start = host.Clock.Now;
        int frames0 = host.Renderer.FrameCount;
        var sw = Stopwatch.StartNew();
        var won = new PlayBot(driver, 0.3f).Play(120);
        sw.Stop();
        if (won == null) throw new InvalidOperationException("the play did not end");
        var cache = host.Renderer.Sprites;
        return new Outcome(host.Clock.Now - start, sw.Elapsed.TotalSeconds, sounds.Elapsed.TotalSeconds, host.Renderer.FrameCount - frames0, cache.Fills, cache.StandIns, cache.ProbeWalks);
    }

    public static void Run()
    {
        Harness.Header("A whole 60-second play simulated headless at 1/60 s steps by the bot");
        // Warm-up plays, so the figures are those of compiled code rather than of the JIT's first tiers.
        var cold = Play(true);
        for (int i = 0; i < 4; i++) { Play(true); Play(false); }
        var withDrawing = new List<Outcome>();
        var without = new List<Outcome>();
        for (int round = 0; round < 5; round++)
        {
            without.Add(Play(false));
            withDrawing.Add(Play(true));
        }
        var d = withDrawing.OrderBy(r => r.Wall).ElementAt(withDrawing.Count / 2);
        var n = without.OrderBy(r => r.Wall).ElementAt(without.Count / 2);
        Console.WriteLine($"{"60 s play, drawing recorded vs off",-44} {Harness.Format(d.Wall * 1000),12} {Harness.Format(n.Wall * 1000),12} {d.Wall / n.Wall,9:0.00}x  (one play, medians of 5, interleaved)");
        Console.WriteLine($"  drawing recorded: {d.Simulated:0.0} s of play in {d.Wall * 1000:0.0} ms, {d.Simulated / d.Wall:#,##0} x real time " +
                          $"({d.Frames} frames drawn; {d.Fills} sprite entries filled, {d.StandIns} stand-ins drawn, {d.ProbeWalks} frames walked twice to fill ahead)");
        Console.WriteLine($"  drawing off:      {n.Simulated:0.0} s of play in {n.Wall * 1000:0.0} ms, {n.Simulated / n.Wall:#,##0} x real time");
        double sounds = withDrawing.Select(r => r.Sounds).OrderBy(x => x).ElementAt(2);
        Console.WriteLine($"  the sounds and music loops, made before the clock starts, took {sounds * 1000:0} ms more: a first headless play pays that once " +
                          $"({d.Simulated / (d.Wall + sounds):#,##0} x real time with it)");
        Console.WriteLine($"  the first play of the process, while the JIT still compiles: {cold.Wall * 1000:0.0} ms, {cold.Simulated / cold.Wall:#,##0} x real time");
        Console.WriteLine("  skipped: the GPU and the pixels (the recording renderer keeps no picture; window-frame measures the window)");
    }
}
