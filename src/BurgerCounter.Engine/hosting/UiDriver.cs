using System.Numerics;
using System.Text.Json.Nodes;
using BurgerCounter.Engine.UI;

namespace BurgerCounter.Engine;

/// <summary>
/// Plays the game through its UI as a person would: taps objects found by path ("Root/child/leaf"),
/// types, presses keys, waits, and reads texts and flags back.
/// </summary>
public sealed class UiDriver
{
    private readonly IFrameHost host;

    public UiDriver(IFrameHost host) => this.host = host;

    public IFrameHost Host => host;
    private EngineContext Ctx => host.Context;

    public GameObject? TryFind(string path) => SceneQuery.FindByPath(Ctx, path, includeInactive: true);

    public GameObject Find(string path) => TryFind(path) ?? throw new DriverException($"no object at path '{path}'");

    public static string PathOf(GameObject go) => SceneQuery.PathOf(go);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) host.Step(host.FrameStep);
    }

    public void Wait(double seconds)
    {
        int n = (int)Math.Ceiling(seconds / host.FrameStep - 1e-9);
        Frames(Math.Max(0, n));
    }

    /// <summary>The real time that one wait may take before any game time is counted.</summary>
    public TimeSpan RealTimeLimit { get; set; } = FrameWait.DefaultRealTimeLimit;

    /// <summary>Real seconds that one wait may take for each second of game time it waits for.</summary>
    public double RealSecondsPerGameSecond { get; set; } = FrameWait.DefaultRealSecondsPerGameSecond;

    /// <summary>The real-time bound of a wait (or a play) of the given game seconds.</summary>
    public TimeSpan RealLimitFor(double gameSeconds) => FrameWait.RealLimit(RealTimeLimit, RealSecondsPerGameSecond, gameSeconds);

    /// <summary>That bound, counted from now: for a task of the given game seconds driven step by step (a bot's play).</summary>
    public RealTimeBound RealBoundFor(double gameSeconds) => new(RealLimitFor(gameSeconds));

    /// <summary>Runs frames until the condition holds; false when the game time runs out. Throws, naming
    /// <paramref name="what"/>, when the real-time limit runs out first.</summary>
    public bool WaitUntil(Func<bool> condition, double timeoutSeconds, string? what = null)
        => FrameWait.Until(host, condition, timeoutSeconds, what, RealLimitFor(timeoutSeconds));

    /// <summary>Taps the object at a point where a raycast reaches it, so a cover (a dimmer, a popup) blocks the tap.</summary>
    public void Tap(string path)
    {
        var go = Find(path);
        if (!go.activeInHierarchy) throw new DriverException($"'{path}' is not active");
        if (go.GetComponent<Selectable>() is { } sel && !sel.IsInteractable()) throw new DriverException($"'{path}' is not interactable");
        var point = TapPoint(go) ?? throw new DriverException($"'{path}' cannot be tapped: it is covered by {CoverName(go)} or has no raycast target");
        TapAt(point);
    }

    public void TapAt(Vector2 point)
    {
        host.Input.EnqueuePointer(point, true);
        host.Step(host.FrameStep);
        host.Input.EnqueuePointer(point, false);
        host.Step(host.FrameStep);
    }

    /// <summary>Presses on the object, moves by the offset over some frames, and releases.</summary>
    public void Drag(string path, Vector2 offset, int steps = 8)
    {
        var go = Find(path);
        var start = TapPoint(go) ?? go.transform.WorldRect.center;
        host.Input.EnqueuePointer(start, true);
        host.Step(host.FrameStep);
        for (int i = 1; i <= steps; i++)
        {
            host.Input.EnqueuePointer(start + offset * i / steps, true);
            host.Step(host.FrameStep);
        }
        host.Input.EnqueuePointer(start + offset, false);
        host.Step(host.FrameStep);
    }

    private string CoverName(GameObject go)
    {
        var hit = EventSystem.current.Raycast(go.transform.WorldRect.center);
        return hit == null ? "nothing" : $"'{PathOf(hit)}'";
    }

    private Vector2? TapPoint(GameObject go)
    {
        var r = go.transform.WorldRect;
        if (r.width <= 0 || r.height <= 0) return null;
        var wanted = EventSystem.FindHandler<IPointerClickHandler>(go) == go ? go : null;
        for (int i = 0; i < SampleCount; i++)
        {
            var p = Sample(r, i);
            var hit = EventSystem.current.Raycast(p);
            if (hit == null) continue;
            if (wanted != null ? EventSystem.FindHandler<IPointerClickHandler>(hit) == go : hit.transform.IsChildOf(go.transform)) return p;
        }
        return null;
    }

    /// <summary>The centre, then the corners and edge middles, then grids of 3x3 to 9x9 points.</summary>
    private const int SampleCount = 1 + 8 + 9 + 25 + 49 + 81;

    // Computed by index rather than yielded, so a tap allocates nothing.
    private static Vector2 Sample(Rect r, int index)
    {
        if (index == 0) return r.center;
        // Corners and edge middles first: a full-screen target (a close area) is often open only at its edges.
        float x0 = r.x + 2, x1 = r.xMax - 2, y0 = r.y + 2, y1 = r.yMax - 2;
        switch (index)
        {
            case 1: return new Vector2(x0, y0);
            case 2: return new Vector2(x1, y0);
            case 3: return new Vector2(x0, y1);
            case 4: return new Vector2(x1, y1);
            case 5: return new Vector2(r.center.X, y0);
            case 6: return new Vector2(r.center.X, y1);
            case 7: return new Vector2(x0, r.center.Y);
            case 8: return new Vector2(x1, r.center.Y);
        }
        index -= 9;
        for (int n = 3; ; n += 2)
        {
            if (index < n * n) return new Vector2(r.x + r.width * (index / n + 0.5f) / n, r.y + r.height * (index % n + 0.5f) / n);
            index -= n * n;
        }
    }

    /// <summary>Focuses an input field, clears it and types the text one character a frame.</summary>
    public void Type(string path, string text)
    {
        var go = Find(path);
        var field = go.GetComponent<InputField>() ?? throw new DriverException($"'{path}' is not an input field");
        if (!field.isFocused) Tap(path);
        if (!field.isFocused) throw new DriverException($"'{path}' did not take the focus");
        field.caretPosition = field.text.Length;
        while (field.text.Length > 0) { host.Input.EnqueueKey(KeyCode.Backspace); host.Step(host.FrameStep); }
        foreach (var rune in text.EnumerateRunes())
        {
            host.Input.EnqueueKey(KeyCode.None, rune.ToString());
            host.Step(host.FrameStep);
        }
    }

    public void Key(string name)
    {
        var key = ParseKey(name) ?? throw new DriverException($"unknown key '{name}'");
        host.Input.EnqueueKey(key);
        host.Step(host.FrameStep);
        host.Input.EnqueueKey(KeyCode.None);
        host.Step(host.FrameStep);
    }

    /// <summary>Presses a gamepad button ("south", "lefttrigger+south" holds the left trigger with it).</summary>
    public void Pad(string name)
    {
        var parts = name.Split('+', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var buttons = parts.Select(p => ParsePad(p) ?? throw new DriverException($"unknown gamepad button '{p}'")).ToArray();
        if (buttons.Length == 0) throw new DriverException("no gamepad button named");
        host.Input.EnqueuePad(buttons[^1], buttons[..^1]);
        host.Step(host.FrameStep);
        host.Input.EnqueueKey(KeyCode.None);
        host.Step(host.FrameStep);
    }

    public static PadButton? ParsePad(string name)
    {
        var n = name.Trim().ToLowerInvariant();
        switch (n)
        {
            case "a": case "south": return PadButton.FaceSouth;
            case "b": case "east": return PadButton.FaceEast;
            case "x": case "west": return PadButton.FaceWest;
            case "y": case "north": return PadButton.FaceNorth;
            case "lb": case "l1": return PadButton.LeftShoulder;
            case "lt": case "l2": return PadButton.LeftTrigger;
            case "rb": case "r1": return PadButton.RightShoulder;
            case "rt": case "r2": return PadButton.RightTrigger;
            case "up": return PadButton.DpadUp;
            case "down": return PadButton.DpadDown;
            case "left": return PadButton.DpadLeft;
            case "right": return PadButton.DpadRight;
        }
        return Enum.TryParse<PadButton>(n, ignoreCase: true, out var b) ? b : null;
    }

    /// <summary>Rests the mouse over an object (no press) for the given seconds: what a hover tooltip waits for.</summary>
    public void Hover(string path, double seconds)
    {
        var go = Find(path);
        var point = TapPoint(go) ?? throw new DriverException($"'{path}' cannot be reached by the pointer: it is covered by {CoverName(go)}");
        HoverAt(point, seconds);
    }

    public void HoverAt(Vector2 point, double seconds)
    {
        int n = Math.Max(1, (int)Math.Ceiling(seconds / host.FrameStep - 1e-9));
        for (int i = 0; i < n; i++)
        {
            host.Input.EnqueueHover(point);
            host.Step(host.FrameStep);
        }
    }

    public static KeyCode? ParseKey(string name)
    {
        var n = name.Trim();
        switch (n.ToLowerInvariant())
        {
            case "enter": case "return": return KeyCode.Return;
            case "esc": case "escape": return KeyCode.Escape;
            case "back": case "backspace": return KeyCode.Backspace;
            case "del": case "delete": return KeyCode.Delete;
            case "left": return KeyCode.LeftArrow;
            case "right": return KeyCode.RightArrow;
            case "up": return KeyCode.UpArrow;
            case "down": return KeyCode.DownArrow;
            case "space": return KeyCode.Space;
            case "?": case "/": case "slash": return KeyCode.Slash;
        }
        if (n.Length == 1 && char.IsDigit(n[0])) return KeyCode.Alpha0 + (n[0] - '0');
        return Enum.TryParse<KeyCode>(n, ignoreCase: true, out var k) && k != KeyCode.None ? k : null;
    }

    /// <summary>The text of a label, an input field, or the first label under the object.</summary>
    public string GetText(string path)
    {
        var go = Find(path);
        if (go.GetComponent<InputField>() is { } f) return f.text;
        if (go.GetComponent<Text>() is { } t) return t.text;
        var inner = go.GetComponentInChildren<Text>(includeInactive: true);
        return inner?.text ?? throw new DriverException($"'{path}' has no text");
    }

    public bool IsActive(string path) => Find(path).activeInHierarchy;

    public bool IsInteractable(string path)
    {
        var go = Find(path);
        var sel = go.GetComponent<Selectable>() ?? throw new DriverException($"'{path}' is not a control");
        return sel.IsInteractable();
    }

    /// <summary>
    /// The object tree under a path as JSON: names, active flags, texts, rectangles, components. "/" lists the roots
    /// of the active scene and of the persistent objects (the first segments a path can start with); the active
    /// scene's name alone dumps its roots.
    /// </summary>
    public JsonObject Dump(string path, int maxDepth = 6)
    {
        var trimmed = path.Trim().Trim('/');
        var active = Ctx.Scenes.Active;
        if (trimmed.Length == 0)
            return new JsonObject { ["scene"] = active.name, ["roots"] = Roots(active, 0), ["persistent"] = Roots(Ctx.Scenes.Persistent, 0) };
        if (trimmed == active.name && TryFind(trimmed) == null)
            return new JsonObject { ["name"] = active.name, ["children"] = Roots(active, maxDepth - 1) };
        return DumpObject(Find(path), maxDepth);
    }

    private static JsonArray Roots(Scene scene, int depth)
    {
        var list = new JsonArray();
        foreach (var root in scene.RootObjects)
            if (!root.destroyed) list.Add(DumpObject(root, depth));
        return list;
    }

    private static JsonObject DumpObject(GameObject go, int depth)
    {
        var r = go.transform.WorldRect;
        var o = new JsonObject
        {
            ["name"] = go.name,
            ["active"] = go.activeInHierarchy,
            ["rect"] = new JsonArray(Math.Round(r.x, 1), Math.Round(r.y, 1), Math.Round(r.width, 1), Math.Round(r.height, 1)),
        };
        var comps = new JsonArray();
        foreach (var c in go.Components) if (c is not RectTransform) comps.Add(c.GetType().Name);
        if (comps.Count > 0) o["components"] = comps;
        if (go.GetComponent<Text>() is { } t) o["text"] = t.text;
        if (go.GetComponent<InputField>() is { } f) o["text"] = f.text;
        if (go.GetComponent<Selectable>() is { } s) o["interactable"] = s.IsInteractable();
        if (depth > 0 && go.transform.childCount > 0)
        {
            var kids = new JsonArray();
            foreach (var c in go.transform.children) kids.Add(DumpObject(c.gameObject, depth - 1));
            o["children"] = kids;
        }
        return o;
    }
}
