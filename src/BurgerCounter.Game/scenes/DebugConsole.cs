/*
 * Shows the latest log lines on screen while the component is enabled. The log listener only
 * shortens a line and puts it into a concurrent queue, because it can run on another thread;
 * Update moves the lines to the shown queue and rewrites the label. Build returns the console
 * inactive, so it listens only after a caller activates it.
 */
using System.Collections.Concurrent;

namespace BurgerCounter.Game.Scenes;

/// <summary>The in-game log console of internal builds: the latest log lines over the screen's top.</summary>
public sealed class DebugConsole : Component
{
    public const int Lines = 10;

    public Text? txLog;
    [NonSerialized] private readonly ConcurrentQueue<string> incoming = new();
    [NonSerialized] private readonly Queue<string> shown = new();
    [NonSerialized] private IDisposable? listening;

    protected override void OnEnable() => listening ??= Log.Listen((level, message) =>
    {
        // Backend replies log from the worker thread; lines are shown on the next frame.
        var line = message.Length > 90 ? message[..90] + "…" : message;
        // The level prefix is added after the cut, so a long warning keeps its 90 characters of
        // message.
        incoming.Enqueue(level == LogLevel.Info ? line : $"[{level}] {line}");
    });

    protected override void OnDisable()
    {
        listening?.Dispose();
        listening = null;
    }

    protected override void Update()
    {
        bool changed = false;
        while (incoming.TryDequeue(out var line))
        {
            shown.Enqueue(line);
            while (shown.Count > Lines) shown.Dequeue();
            changed = true;
        }
        // The label is rebuilt once per frame at most, however many lines arrived.
        if (changed && txLog != null) txLog.text = string.Join("\n", shown);
    }

    public static DebugConsole Build(RectTransform parent)
    {
        var rt = UiKit.Node(parent, "DebugConsole", Anchor.Top, new Vector2(0, -110), new Vector2(520, 200));
        UiKit.Image(rt, "UI/Pill", Palette.Ink.WithAlpha(0.6f));
        var console = rt.gameObject.AddComponent<DebugConsole>();
        console.txLog = UiKit.Label(UiKit.Fill(rt, "txLog", 10, 10, 8, 8), "", 14, Color.white, TextAnchor.UpperLeft);
        console.txLog.raycastTarget = false;
        rt.gameObject.SetActive(false);
        return console;
    }
}
