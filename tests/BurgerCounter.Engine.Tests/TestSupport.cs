/*
 * Gives the engine tests a base class that owns one headless host, plus components to attach to
 * objects under test. A test advances time only by stepping the host through Frame or Frames.
 * Disposal stops the log listener, then lets the host raise errors it collected unless
 * ExpectErrors is set, and disposes the host last.
 */
namespace BurgerCounter.Engine.Tests;

/// <summary>A fresh headless engine per test; game-code exceptions fail the test.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly HeadlessHost Host;
    private readonly List<string> errors = new();
    private readonly IDisposable listener;

    protected EngineTest()
    {
        Host = new HeadlessHost(dataRoot: Path.Combine(AppContext.BaseDirectory, "testdata"));
        listener = Log.Listen((level, msg) => { if (level == LogLevel.Error) lock (errors) errors.Add(msg); });
        Log.ConsoleEnabled = false;
    }

    protected EngineContext Ctx => Host.Context;
    /// <summary>
    /// Copies under the same lock the listener takes, so a caller can enumerate the result while
    /// new errors arrive.
    /// </summary>
    protected IReadOnlyList<string> ErrorLines { get { lock (errors) return errors.ToList(); } }
    protected bool ExpectErrors { get; set; }

    protected void Frame(float dt = 1f / 60f) => Host.Step(dt);
    protected void Frames(int n, float dt = 1f / 60f) { for (int i = 0; i < n; i++) Host.Step(dt); }

    public virtual void Dispose()
    {
        listener.Dispose();
        // ThrowIfErrors may throw to fail the test, so the host is released in the finally block.
        try
        {
            if (!ExpectErrors) Host.ThrowIfErrors();
        }
        finally { Host.Dispose(); }
        GC.SuppressFinalize(this);
    }
}

/// <summary>Records its callbacks into a shared journal.</summary>
public sealed class Probe : Component
{
    public List<string> journal = new();
    public string label = "";

    /// <summary>
    /// With label "a", Awake is journalled as "a.Awake"; probes given one journal list show their
    /// relative order.
    /// </summary>
    private void Note(string what) => journal.Add(label.Length > 0 ? $"{label}.{what}" : what);
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

public sealed class Plain : Component { }
