namespace BurgerCounter.Engine;

/// <summary>Runs scenes without a window: a stepped clock, queued input, recording renderer and audio.</summary>
public sealed class HeadlessHost : IFrameHost, IDisposable
{
    private readonly List<(Exception error, string where)> errors = new();

    public HeadlessHost(string? dataRoot = null, float frameStep = 1f / 60f)
    {
        Clock = new SteppedClock();
        Input = new QueuedInput();
        Renderer = new RecordingRenderer();
        Audio = new RecordingAudioDevice();
        FrameStep = frameStep;
        Application.ResetForNewRun();
        var options = new EngineOptions
        {
            Clock = Clock,
            Input = Input,
            Renderer = Renderer,
            Audio = Audio,
            DataRoot = dataRoot ?? Path.Combine(AppContext.BaseDirectory, "data"),
        };
        Context = new EngineContext(options);
        Context.UnhandledException += (e, where) => errors.Add((e, where));
    }

    public EngineContext Context { get; }
    public SteppedClock Clock { get; }
    public QueuedInput Input { get; }
    public RecordingRenderer Renderer { get; }
    public RecordingAudioDevice Audio { get; }
    public float FrameStep { get; set; }
    public IReadOnlyList<(Exception error, string where)> Errors => errors;

    public void Step(float deltaSeconds)
    {
        Clock.Advance(deltaSeconds);
        Context.Frame();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Step(FrameStep);
    }

    /// <summary>Runs frames until the given real seconds have passed.</summary>
    public void Wait(double seconds)
    {
        int n = (int)Math.Ceiling(seconds / FrameStep - 1e-9);
        Frames(Math.Max(0, n));
    }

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
        Context.Dispose();
        PlayerPrefs.Open(null);
        SecureStore.Open(null);
    }
}
