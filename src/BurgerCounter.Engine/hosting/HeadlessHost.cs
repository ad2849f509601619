namespace BurgerCounter.Engine;

/// <summary>Runs scenes without a window: a stepped clock, queued input, recording renderer and audio.</summary>
public sealed class HeadlessHost : IFrameHost, IDisposable
{
    private readonly List<(Exception error, string where)> errors = new();
    private bool disposed;

    /// <summary>A host on a platform of its own (preferences and credentials in memory, the system's clock), unless
    /// the caller brings one (the program, which opened its data folder on it).</summary>
    public HeadlessHost(string? dataRoot = null, float frameStep = 1f / 60f, Platform? platform = null, int? seed = null)
    {
        Clock = new SteppedClock();
        Input = new QueuedInput();
        Renderer = new RecordingRenderer();
        Audio = new RecordingAudioDevice();
        FrameStep = frameStep;
        var options = new EngineOptions
        {
            Clock = Clock,
            Input = Input,
            Renderer = Renderer,
            Audio = Audio,
            DataRoot = dataRoot ?? Path.Combine(AppContext.BaseDirectory, "data"),
            Platform = platform,
            Seed = seed,
        };
        Context = new EngineContext(options);
        Context.UnhandledException += (e, where) => errors.Add((e, where));
    }

    public EngineContext Context { get; }
    public Platform Platform => Context.Platform;
    public SteppedClock Clock { get; }
    public QueuedInput Input { get; }
    public RecordingRenderer Renderer { get; }
    public RecordingAudioDevice Audio { get; }
    public float FrameStep { get; set; }
    public IReadOnlyList<(Exception error, string where)> Errors => errors;
    /// <summary>Frame figures for the report at exit; null when nobody asked for them.</summary>
    public FrameStats? Stats { get; set; }

    public void Step(float deltaSeconds)
    {
        Clock.Advance(deltaSeconds);
        Context.Frame();
        Stats?.FrameDone(Renderer.DrawCalls);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Step(FrameStep);
    }

    /// <summary>Runs frames until the given seconds of game time have passed.</summary>
    public void Wait(double seconds)
    {
        int n = (int)Math.Ceiling(seconds / FrameStep - 1e-9);
        Frames(Math.Max(0, n));
    }

    /// <summary>The real time that one wait may take before any game time is counted; each game second
    /// waited for adds <see cref="FrameWait.DefaultRealSecondsPerGameSecond"/> real seconds.</summary>
    public TimeSpan RealTimeLimit { get; set; } = FrameWait.DefaultRealTimeLimit;

    /// <summary>Runs frames until the condition holds; false when the game time runs out, an exception naming
    /// <paramref name="what"/> when the real-time limit runs out first.</summary>
    public bool WaitUntil(Func<bool> condition, double timeoutSeconds, string? what = null)
        => FrameWait.Until(this, condition, timeoutSeconds, what,
            FrameWait.RealLimit(RealTimeLimit, FrameWait.DefaultRealSecondsPerGameSecond, timeoutSeconds));

    public bool TryScreenshot(string file, out string? error)
    {
        error = "no window in headless mode";
        return false;
    }

    /// <summary>Fails when game code threw inside a callback during the run.</summary>
    public void ThrowIfErrors()
    {
        if (errors.Count == 0) return;
        var (e, where) = errors[0];
        throw new InvalidOperationException($"{errors.Count} exception(s) in game code; first in {where}: {e.Message}", e);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Context.Dispose();
    }
}
