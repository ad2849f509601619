using System.Numerics;
using BurgerCounter.Engine.UI;

namespace BurgerCounter.Engine;

/// <summary>Everything one running game owns: scenes, timing, routines, devices, its services and, through its
/// <see cref="Platform"/>, the app's facts, window, preferences, credentials and clock. One frame at a time.</summary>
public sealed class EngineContext : IDisposable
{
    private long serialCounter;
    private readonly List<Component> pendingStarts = new();
    private readonly List<object> pendingDestroys = new();
    private int templateDepth;

    /// <summary>The engine whose code runs now: the one on the current <see cref="Platform"/> (per flow of execution,
    /// set by the host where it starts and around each frame). Code that holds an object reaches its engine through
    /// <see cref="GameObject.context"/> instead.</summary>
    public static EngineContext Current => Platform.CurrentOrNull?.Engine ?? throw new InvalidOperationException("No engine is running");
    public static bool HasCurrent => Platform.CurrentOrNull?.Engine != null;

    public EngineContext(EngineOptions options)
    {
        Options = options;
        Platform = options.Platform ?? new Platform();
        Platform.Engine = this;
        Platform.MakeCurrent();
        Clock = options.Clock;
        Renderer = options.Renderer;
        Audio = options.Audio;
        InputSource = options.Input;
        DesignSize = options.DesignSize;
        TimeState = new TimeState();
        Scenes = new SceneRegistry();
        Updates = new UpdateLists();
        Routines = new RoutineScheduler(this);
        Resources = new ResourceRegistry(options.DataRoot) { BackgroundWork = Clock is not SteppedClock };
        InputState = new InputState();
        EventSystem = new EventSystem(this);
        FrameProvider = new LoopFrameProvider();
        ScaledTime = new LoopTimeProvider(() => TimeState.time);
        RealTime = new LoopTimeProvider(() => TimeState.unscaledTime);
        seeds = new Random(options.Seed ?? ClockSeed());
        TimeState.startTime = Clock.Now;
        TimeState.lastClock = TimeState.startTime;
        ReactiveSetup.Install();
    }

    public EngineOptions Options { get; }
    /// <summary>What this host owns of its device (app facts, window, preferences, credentials, clock, log file).</summary>
    public Platform Platform { get; }
    public IClock Clock { get; }
    public IRenderer Renderer { get; set; }
    public IAudioDevice Audio { get; set; }
    public IInputSource InputSource { get; set; }
    public Vector2 DesignSize { get; }
    internal TimeState TimeState { get; }
    public SceneRegistry Scenes { get; }
    internal UpdateLists Updates { get; }
    internal RoutineScheduler Routines { get; }
    public ResourceRegistry Resources { get; }
    internal InputState InputState { get; }
    public EventSystem EventSystem { get; }
    public LoopFrameProvider FrameProvider { get; }
    public LoopTimeProvider ScaledTime { get; }
    public LoopTimeProvider RealTime { get; }
    /// <summary>The game's services, its per-run state and what the host hands to it (the backend
    /// connection, set before the first scene loads); they end with this context.</summary>
    public ServiceContainer Services { get; } = new();
    /// <summary>True when time moves only when the host steps it (tests, scripted play): simulated seconds then
    /// pass far faster than real ones, so work on other threads has to be finished inside the frame.</summary>
    public bool SteppedTime => Clock is SteppedClock;
    public bool QuitRequested { get; internal set; }
    /// <summary>The player's text size: texts lay out at their own size times this, and step back toward their own
    /// size where the larger text would not fit their rectangle.</summary>
    public float TextScale { get; set; } = 1f;
    /// <summary>Animations hold their moving tracks (scale, position) at rest; fades and the rest still play.</summary>
    public bool ReducedMotion { get; set; }
    internal List<Camera> Cameras { get; } = new();
    internal FrameLists Lists { get; } = new();
    public int RunningRoutines => Routines.Count;
    internal bool BuildingTemplate => templateDepth > 0;

    /// <summary>Exceptions thrown by game code inside callbacks; logged and collected for tests.</summary>
    public event Action<Exception, string>? UnhandledException;

    internal long NextSerial() => ++serialCounter;

    private readonly Random seeds;

    /// <summary>A seed for a new random source (a play), drawn from the host's seed: <see cref="EngineOptions.Seed"/>, else
    /// the wall clock at the host's start.</summary>
    public int NextSeed() => seeds.Next();

    private static int ClockSeed()
    {
        long ticks = DeviceClock.SystemUtcNow.Ticks;
        return unchecked((int)ticks ^ (int)(ticks >> 32));
    }

    internal IDisposable TemplateScope()
    {
        templateDepth++;
        return new ScopeExit(() => templateDepth--);
    }

    internal void QueueStart(Component c) => pendingStarts.Add(c);
    internal void QueueDestroy(object target) => pendingDestroys.Add(target);

    public void ReportException(Exception e, string where)
    {
        Log.Error($"Exception in {where}: {e}");
        UnhandledException?.Invoke(e, where);
    }

    /// <summary>One frame: input, events, fixed steps, Update, routines, LateUpdate, end of frame, destroys, layout, render.</summary>
    public void Frame()
    {
        // Two hosts stepped in turn in one flow each see their own state during their frames.
        bool switched = Platform.Switch(out var before);
        try { RunFrame(); }
        finally { if (switched) Platform.SwitchBack(before); }
    }

    private void RunFrame()
    {
        var ts = TimeState;
        ts.BeginFrame(Clock.Now);

        InputState.Begin(InputSource.Poll());
        EventSystem.Process();

        RunStarts();
        while (ts.fixedTime + ts.fixedDeltaTime <= ts.time + 1e-9)
        {
            ts.fixedTime += ts.fixedDeltaTime;
            ts.inFixedStep = true;
            try
            {
                Updates.RunFixed();
                Routines.ResumeFixed();
            }
            finally { ts.inFixedStep = false; }
        }

        RunStarts();
        Updates.RunUpdate();
        FrameProvider.Run(ts.frameCount);
        ScaledTime.AdvanceTo(ts.time);
        RealTime.AdvanceTo(ts.unscaledTime);
        Routines.ResumeUpdate();
        Updates.RunLate();
        Routines.ResumeEndOfFrame();
        RunDestroys();
        Scenes.ProcessLoads(this);
        RunDestroys();
        PlayerPrefs.FlushIfDirty(Platform);
        Audio.Update(ts.unscaledTime);
        LayoutSystem.RunFrame(this);
        if (RenderEnabled) RenderCanvases();
    }

    /// <summary>Headless simulations may skip drawing; layout and everything else still run.</summary>
    public bool RenderEnabled { get; set; } = true;

    private void RunStarts()
    {
        // Starts queued by a Start run in the same pass, so objects made in Start also start this frame.
        for (int guard = 0; pendingStarts.Count > 0 && guard < 16; guard++)
        {
            var batch = pendingStarts.ToArray();
            pendingStarts.Clear();
            foreach (var c in batch)
            {
                c.startQueued = false;
                if (c.started || c.destroyed || !c.enabledCalled) continue;
                c.started = true;
                Lifecycle.Safe(c, static x => x.Start(), "Start");
            }
        }
    }

    private void RunDestroys()
    {
        while (pendingDestroys.Count > 0)
        {
            var batch = pendingDestroys.ToArray();
            pendingDestroys.Clear();
            foreach (var target in batch)
            {
                if (target is GameObject go) Lifecycle.DestroyNow(go);
                else if (target is Component c) Lifecycle.DestroyComponentNow(c);
            }
        }
    }

    public void Render()
    {
        bool switched = Platform.Switch(out var before);
        try { RenderCanvases(); }
        finally { if (switched) Platform.SwitchBack(before); }
    }

    private void RenderCanvases()
    {
        // Sprites seen last frame at a size not yet cached get their entries now, all together, before drawing.
        if (Renderer.Sprites is { } cache)
        {
            cache.OpenFrameAhead();
            if (cache.HasCandidates)
            {
                cache.ProbeWalks++;
                CanvasRenderer.RenderAll(this, cache.Probe);
            }
        }
        Renderer.BeginFrame();
        CanvasRenderer.RenderAll(this, Renderer);
        Renderer.EndFrame();
    }

    public void RequestQuit() => QuitRequested = true;

    public void Dispose()
    {
        bool switched = Platform.Switch(out var before);
        try
        {
            foreach (var scene in new[] { Scenes.Active, Scenes.Persistent })
                foreach (var root in scene.GetRootGameObjects())
                    Lifecycle.DestroyNow(root);
            PlayerPrefs.FlushIfDirty(Platform);
            Services.Clear();
        }
        finally
        {
            if (Platform.Engine == this) Platform.Engine = null;
            if (switched) Platform.SwitchBack(before);
        }
    }

    private sealed class ScopeExit : IDisposable
    {
        private Action? onExit;
        public ScopeExit(Action onExit) => this.onExit = onExit;
        public void Dispose() { onExit?.Invoke(); onExit = null; }
    }
}
