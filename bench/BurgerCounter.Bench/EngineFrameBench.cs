/*
 * Builds a canvas of panels and items plus one object that hosts the waiting routines, then times
 * batches of engine steps against a hand-written loop. Run sets the scene up once, lets five
 * frames pass and hands two local functions to Harness.Compare. Both functions cover 200 frames
 * and keep their state between calls, so each round carries on where the last one stopped. Spinner
 * gives the engine per-object updates, and Ticker gives it routines to wake.
 */
using System.Collections;
using System.Numerics;
using BurgerCounter.Engine;
using BurgerCounter.Engine.UI;

namespace BurgerCounter.Bench;

/// <summary>
/// One engine frame (input, events, update, routines, layout, render calls into the recording renderer) for
/// 500 UI objects and 1,000 running routines, against a bare loop that does the same arithmetic (rectangles,
/// timers, draw calls) without the engine.
/// </summary>
public static class EngineFrameBench
{
    private sealed class Spinner : Component
    {
        public float angle;
        protected override void Update() => angle += Time.deltaTime;
    }

    private sealed class Ticker : Component
    {
        public int ticks;
        public IEnumerator Run(float period)
        {
            // One wait object serves every pass of the endless loop, so a tick creates no new
            // wait, and the routine never finishes by itself.
            var wait = new WaitForSeconds(period);
            while (true) { yield return wait; ticks++; }
        }
    }

    public static void Run()
    {
        Harness.Header("Engine frame: 500 UI objects, 1,000 routines, recording renderer");
        using var host = new HeadlessHost();
        host.Renderer.Keep = false;
        Log.ConsoleEnabled = false;
        var canvas = Canvas.Create("Canvas", 0);
        var rng = new Random(1);
        int made = 0;
        var rows = new List<RectTransform>();
        for (int p = 0; p < 25; p++)
        {
            var panel = new GameObject($"Panel{p}").transform;
            panel.SetParent(canvas.transform, false);
            panel.sizeDelta = new Vector2(500, 40);
            panel.anchoredPosition = new Vector2(0, 450 - p * 38);
            panel.gameObject.AddComponent<Image>();
            var h = panel.gameObject.AddComponent<HorizontalLayoutGroup>();
            h.spacing = 2;
            made++;
            // Panels count towards the 500 as well: each adds itself and 19 items, so 25 x 20
            // reaches the total exactly.
            for (int i = 0; i < 19 && made < 500; i++, made++)
            {
                var go = new GameObject($"Item{i}");
                go.transform.SetParent(panel, false);
                go.transform.sizeDelta = new Vector2(24, 36);
                if (i % 3 == 0) go.AddComponent<Text>().text = $"#{i}";
                else go.AddComponent<Image>().color = new Color((float)rng.NextDouble(), 0.5f, 0.5f);
                if (i % 5 == 0) go.AddComponent<Button>();
                if (i % 4 == 0) go.AddComponent<Spinner>();
                rows.Add(go.transform);
            }
        }
        var tickerHost = new GameObject("Tickers").AddComponent<Ticker>();
        // Periods run from 0.05 s to 0.24 s with 50 routines on each, so the routines do not all
        // wake together.
        for (int i = 0; i < 1000; i++) tickerHost.StartCoroutine(tickerHost.Run(0.05f + (i % 20) * 0.01f));
        host.Frames(5);

        const int frames = 200;
        void EngineFrames() { for (int i = 0; i < frames; i++) host.Step(1f / 60f); }

        // The bare loop: the same number of rectangles transformed and drawn, the same timers counted down.
        var bareRenderer = new RecordingRenderer { Keep = false };
        var rects = Enumerable.Range(0, 500).Select(i => new Rect(i % 20 * 25, i / 20 * 38, 24, 36)).ToArray();
        var timers = Enumerable.Range(0, 1000).Select(i => 0.05 + (i % 20) * 0.01).ToArray();
        var remaining = (double[])timers.Clone();
        void BareFrames()
        {
            for (int f = 0; f < frames; f++)
            {
                bareRenderer.BeginFrame();
                for (int i = 0; i < rects.Length; i++)
                {
                    var r = rects[i];
                    // Flips y on a 960-high screen: a rectangle at y 0 with height 36 gets 960 -
                    // 36 = 924.
                    var screen = new Rect(r.x + 20, 960 - r.yMax, r.width, r.height);
                    if (i % 3 == 0) bareRenderer.DrawText("#1", new Vector2(screen.x, screen.y), 24, Color.white, false);
                    else bareRenderer.FillRect(screen, Color.white);
                }
                for (int i = 0; i < remaining.Length; i++)
                {
                    remaining[i] -= 1.0 / 60;
                    // Adding the period, rather than resetting to it, carries the overshoot on: a
                    // 0.06 s timer reaches about -0.0067 on its fourth frame and restarts from
                    // 0.0533. The shortest period is longer than a frame, so one addition is
                    // enough.
                    if (remaining[i] <= 0) remaining[i] += timers[i];
                }
                bareRenderer.EndFrame();
            }
        }

        var (s, b, ratio) = Harness.Compare("frame (200 frames)", EngineFrames, BareFrames, rounds: 9, unit: "200 frames");
        Console.WriteLine($"  per frame: engine {Harness.Format(s / frames)}, bare loop {Harness.Format(b / frames)}, ratio {ratio:0.0}x; " +
                          $"draw calls per frame {host.Renderer.CommandCount}, routines {host.Context.RunningRoutines}");
    }
}
