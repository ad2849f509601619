/*
 * Opens real windows and times whole frames, from the start of a frame call to its return. Run
 * alternates three rounds of Play and Bare and passes each Play's median draw count to the Bare
 * that follows, so both loops of a round issue about the same number of draws. The order matters:
 * Play disposes its host on return, before Bare opens its own window. Both give percentiles in
 * milliseconds, and Run prints the middle run of each side.
 */
using System.Diagnostics;
using System.Numerics;
using BurgerCounter.Client;
using BurgerCounter.Desktop;
using BurgerCounter.Engine;
using BurgerCounter.Game;
using BurgerCounter.Game.Core;
using BurgerCounter.Game.Dev;
using BurgerCounter.Game.Gameplay;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace BurgerCounter.Bench;

/// <summary>
/// The play as the window draws it (stage 1 under way, the frame cap off, the whole frame from input to the
/// swap) against a bare Raylib loop in a window of the same size that draws the same number of textured quads
/// from an atlas texture: one covering the window, the rest 100 pixels square. Needs an X display (tools/with-display);
/// the figures are the GPU's as much as ours, so run both on the same machine, as here, interleaved.
/// </summary>
public static class WindowFrameBench
{
    /// <summary>
    /// Timed frames per run; it sizes the sample arrays and sets the percentile indexes. The
    /// "median of 900" label in Run is plain text and must be changed with it.
    /// </summary>
    private const int Measured = 900;

    /// <summary>
    /// The using declarations are disposed in reverse order on return, host first, then backend,
    /// all before Run deletes dir.
    /// </summary>
    private static (double p50, double p95, int draws) Play(string dir)
    {
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "data");
        var platform = new Platform();
        using var entered = platform.Enter();
        var folder = AppFolder.Open(dir, contentRoot, logToFile: false);
        using var backend = BackendSetup.Embedded(folder, contentRoot);
        using var host = new WindowHost(contentRoot, folder.Settings.Get("FontPath"), scripted: false, fps: 0, platform: platform);
        host.Context.Services.Set<IBackendConnector>(backend);
        GameBoot.Register(host.Context);
        // These statics are set before the scene loads, and again in each round, so every run asks
        // for the same stage and seed.
        DevPlay.StageToPlay = 1;
        SeededGameRandom.SeedForNextPlay = 1;
        SceneManager.LoadScene(DevPlay.SceneName);
        // Into the play and past its ready and go banners.
        var wait = Stopwatch.StartNew();
        // Negative until the play scene is first seen active. If that happens at 10 s, the loop
        // below ends just after 14 s.
        double gameStart = -1;
        while (wait.Elapsed.TotalSeconds < 60)
        {
            host.Frame();
            bool inPlay = SceneManager.GetActiveScene().name == GameScene.SceneName;
            if (inPlay && gameStart < 0) gameStart = wait.Elapsed.TotalSeconds;
            if (gameStart >= 0 && wait.Elapsed.TotalSeconds - gameStart > 4) break;
        }
        if (gameStart < 0) throw new InvalidOperationException("the play never began");
        var ms = new double[Measured];
        var draws = new int[Measured];
        for (int i = 0; i < Measured; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Frame();
            ms[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            // Read after the time is taken, so it adds nothing to the sample.
            draws[i] = host.Renderer.DrawCalls;
        }
        Application.RunQuitHooks();
        // The two arrays are sorted separately, so the median draw count need not belong to the
        // median frame.
        Array.Sort(ms);
        Array.Sort(draws);
        // With 900 samples these are indexes 450 and 855, which leaves 44 slower frames above the
        // 95th percentile.
        return (ms[Measured / 2], ms[Measured * 95 / 100], draws[Measured / 2]);
    }

    private static (double p50, double p95) Bare(int quads)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitWindow(540, 960, "bare");
        Raylib.SetTargetFPS(0);
        var atlas = Raylib.LoadRenderTexture(1024, 1024);
        Raylib.BeginTextureMode(atlas);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Ten columns by four rows of 100-pixel cells: circle 23 is centred at (350, 250), and
        // radius 45 leaves a 5-pixel margin.
        for (int i = 0; i < 40; i++) Raylib.DrawCircle(50 + i % 10 * 100, 50 + i / 10 * 100, 45, new Color(i * 6, 200 - i * 4, 120, 255));
        Raylib.EndTextureMode();
        var ms = new double[Measured];
        // The 60 frames with negative f are drawn but not stored, as a warm-up.
        for (int f = -60; f < Measured; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            // This is quad number one, so the loop below starts at 1. The negative source height
            // flips the picture, as render textures are stored bottom up.
            Raylib.DrawTexturePro(atlas.Texture, new Rectangle(0, 0, 540, -960), new Rectangle(0, 0, 540, 960), Vector2.Zero, 0, Color.White);
            // Rows count up from the texture's bottom edge. Quad 23 reads the cell at (300, 724)
            // and lands at (411, 359); the remainders keep each square inside the window.
            for (int i = 1; i < quads; i++)
                Raylib.DrawTexturePro(atlas.Texture, new Rectangle(i % 10 * 100, 1024 - 100 - i / 10 % 4 * 100, 100, -100),
                    new Rectangle(i * 37 % 440, i * 53 % 860, 100, 100), Vector2.Zero, 0, Color.White);
            Raylib.EndBlendMode();
            Raylib.EndDrawing();
            if (f >= 0) ms[f] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        }
        // Must precede CloseWindow, which destroys the GL context the texture lives in.
        Raylib.UnloadRenderTexture(atlas);
        Raylib.CloseWindow();
        Array.Sort(ms);
        return (ms[Measured / 2], ms[Measured * 95 / 100]);
    }

    public static void Run()
    {
        Harness.Header("Window frame: stage 1 under way, no frame cap, software GL if that is what the display has");
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
        {
            Console.WriteLine("  skipped: no X display (run under tools/with-display)");
            return;
        }
        Log.ConsoleEnabled = false;
        var plays = new List<(double p50, double p95, int draws)>();
        var bares = new List<(double p50, double p95)>();
        for (int round = 0; round < 3; round++)
        {
            var dir = Path.Combine(Path.GetTempPath(), "bc-bench-" + Guid.NewGuid().ToString("N"));
            try { plays.Add(Play(dir)); }
            finally { Directory.Delete(dir, true); }
            bares.Add(Bare(plays[^1].draws));
        }
        // Index 1 is the middle of exactly three rounds. The 95th percentile and draw count come
        // from the run picked by its median, and p and b may stem from different rounds.
        var p = plays.OrderBy(x => x.p50).ElementAt(1);
        var b = bares.OrderBy(x => x.p50).ElementAt(1);
        Console.WriteLine($"{"play frame (median of 900, middle of 3 runs)",-44} {Harness.Format(p.p50),12} {Harness.Format(b.p50),12} {p.p50 / b.p50,9:0.00}x  (per frame)");
        Console.WriteLine($"{"play frame, 95th percentile",-44} {Harness.Format(p.p95),12} {Harness.Format(b.p95),12} {p.p95 / b.p95,9:0.00}x  (per frame)");
        Console.WriteLine($"  {p.draws} draw calls a frame in the play; the bare loop draws as many textured quads and nothing else");
        Console.WriteLine("  the play frame includes the game's update, layout, text and the sprite cache; the bare loop has none of them");
    }
}
