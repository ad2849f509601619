using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BurgerCounter.Engine;
using BurgerCounter.Engine.UI;
using BurgerCounter.Game.Art;
using BurgerCounter.Game.Dev;
using BurgerCounter.Game.Gameplay;
using BurgerCounter.Game.UI;

namespace BurgerCounter.Bench;

/// <summary>
/// One engine frame (input, events, update, routines, layout, drawing into the recording renderer) for 500 UI
/// objects and 1,000 running routines, against a bare loop that does the same arithmetic without the engine:
/// the same rectangles turned to the screen and recorded, the same timers counted down.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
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
            var wait = new WaitForSeconds(period);
            while (true) { yield return wait; ticks++; }
        }
    }

    private HeadlessHost host = null!;
    private readonly RecordingRenderer bare = new() { Keep = false };
    private Rect[] rects = Array.Empty<Rect>();
    private double[] timers = Array.Empty<double>(), remaining = Array.Empty<double>();

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Renderer.Keep = false;
        Log.ConsoleEnabled = false;
        var canvas = Canvas.Create("Canvas", 0);
        var rng = new Random(1);
        int made = 0;
        for (int p = 0; p < 25; p++)
        {
            var panel = new GameObject($"Panel{p}").transform;
            panel.SetParent(canvas.transform, false);
            panel.sizeDelta = new Vector2(500, 40);
            panel.anchoredPosition = new Vector2(0, 450 - p * 38);
            panel.gameObject.AddComponent<Image>();
            panel.gameObject.AddComponent<HorizontalLayoutGroup>().spacing = 2;
            made++;
            for (int i = 0; i < 19 && made < 500; i++, made++)
            {
                var go = new GameObject($"Item{i}");
                go.transform.SetParent(panel, false);
                go.transform.sizeDelta = new Vector2(24, 36);
                if (i % 3 == 0) go.AddComponent<Text>().text = $"#{i}";
                else go.AddComponent<Image>().color = new Color((float)rng.NextDouble(), 0.5f, 0.5f);
                if (i % 5 == 0) go.AddComponent<Button>();
                if (i % 4 == 0) go.AddComponent<Spinner>();
            }
        }
        var tickerHost = new GameObject("Tickers").AddComponent<Ticker>();
        for (int i = 0; i < 1000; i++) tickerHost.StartCoroutine(tickerHost.Run(0.05f + (i % 20) * 0.01f));
        host.Frames(5);
        rects = Enumerable.Range(0, 500).Select(i => new Rect(i % 20 * 25, i / 20 * 38, 24, 36)).ToArray();
        timers = Enumerable.Range(0, 1000).Select(i => 0.05 + (i % 20) * 0.01).ToArray();
        remaining = (double[])timers.Clone();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "engine frame")]
    public void EngineFrame() => host.Step(1f / 60f);

    [Benchmark(Baseline = true, Description = "bare loop, same rects and timers")]
    public void BareFrame()
    {
        bare.BeginFrame();
        for (int i = 0; i < rects.Length; i++)
        {
            var r = rects[i];
            var screen = new Rect(r.x + 20, 960 - r.yMax, r.width, r.height);
            if (i % 3 == 0) bare.DrawText("#1", new Vector2(screen.x, screen.y), 24, Color.white, false);
            else bare.FillRect(screen, Color.white);
        }
        for (int i = 0; i < remaining.Length; i++)
        {
            remaining[i] -= 1.0 / 60;
            if (remaining[i] <= 0) remaining[i] += timers[i];
        }
        bare.EndFrame();
    }
}

/// <summary>
/// One frame of the Game scene (three seated guests, an eight-piece burger, fever) with its drawing recorded:
/// the sprite cache is on, so a cached sprite is one entry, as in the window. The baseline replays the very
/// draw calls that frame made into a recording renderer and counts down as many timers as the scene runs
/// routines, so it does the same output with none of the game. Neither touches a GPU.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmarks
{
    private HeadlessHost host = null!;
    private GameManager gm = null!;
    private readonly RecordingRenderer bare = new();
    private DrawCommand[] frame = Array.Empty<DrawCommand>();
    private double[] timers = Array.Empty<double>();

    [GlobalSetup]
    public void Setup()
    {
        host = GameScenes.NewHost();
        gm = GameScenes.FeverScene(host);
        host.Renderer.Keep = true;
        host.Step(1f / 60f);
        frame = host.Renderer.LastFrame.ToArray();
        host.Renderer.Keep = false;
        timers = new double[Math.Max(1, host.Context.RunningRoutines)];
        Console.WriteLine($"// game frame: {frame.Length} draw calls ({frame.Count(c => c.Kind == DrawKind.Sprite)} cached sprites), {timers.Length} routines");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "game frame, drawing recorded")]
    public void GameFrame()
    {
        host.Step(1f / 60f);
        GameScenes.Hold(gm);
    }

    [Benchmark(Baseline = true, Description = "bare replay of its draw calls")]
    public void BareFrame()
    {
        bare.BeginFrame();
        foreach (var c in frame)
        {
            switch (c.Kind)
            {
                case DrawKind.Text: bare.DrawText(c.Text!, c.Bounds.min, c.Size, c.Color, false); break;
                case DrawKind.Sprite: bare.FillRect(c.Bounds, c.Color); break;
                default: bare.FillRoundedRect(c.Bounds, 4, c.Color); break;
            }
        }
        for (int i = 0; i < timers.Length; i++) { timers[i] -= 1.0 / 60; if (timers[i] <= 0) timers[i] += 0.1; }
        bare.EndFrame();
    }
}

/// <summary>
/// One scroll step of the 10,000-row recycling list (a whole frame of the list scene: recycling, layout and
/// drawing recorded) against laying out and drawing a single row, so the ratio says how many rows a step costs.
/// </summary>
[MemoryDiagnoser]
public class ListScrollBenchmarks
{
    private HeadlessHost host = null!;
    private RecycledList<int> list = null!;
    private RectTransform content = null!;
    private GameObject row = null!;
    private Text label = null!;
    private float y, end;
    private int k;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Renderer.Keep = false;
        Log.ConsoleEnabled = false;
        UiArt.Register(host.Context.Resources);
        var canvas = UiKit.Canvas("Canvas", 0);
        list = GalleryListView.Build(canvas.transform, 10_000);
        host.Frames(3);
        content = list.m_scrollRect!.content!;
        end = content.sizeDelta.Y - list.m_viewportSize.Y;
        row = list.m_activeElements[0].elementObject;
        label = row.transform.Find("Text")!.gameObject.GetComponent<Text>()!;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "scroll step (a list frame)")]
    public void ScrollStep()
    {
        y += 37;
        if (y > end) y = 0;
        content.anchoredPosition = new Vector2(content.anchoredPosition.X, y);
        host.Step(1f / 60f);
    }

    [Benchmark(Baseline = true, Description = "lay out and draw one row")]
    public void OneRow()
    {
        row.transform.anchoredPosition = new Vector2(222, -31 - (k++ % 50) * 62);
        list.InitList(row, k % 10_000);
        label.GetLines();
        host.Renderer.BeginFrame();
        var w = row.transform.WorldRect;
        host.Renderer.FillRoundedRect(new Rect(w.x, 960 - w.yMax, w.width, w.height), 28, Palette.White);
        host.Renderer.EndFrame();
    }
}
