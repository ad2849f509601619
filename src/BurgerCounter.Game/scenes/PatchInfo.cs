using System.Collections.Concurrent;
using System.Numerics;
using BurgerCounter.Engine;
using BurgerCounter.Engine.UI;

namespace BurgerCounter.Game;

/// <summary>Declares the kind of this build in the start-up scenes and shows the version line.</summary>
public sealed class PatchInfo : Component
{
    public const string SettingKey = "PatchType";

    public EPatchType patchType = EPatchType.Beta;
    public GameObject? debugConsole;
    public Text? txVersion;
    public string strInternal = "";

    /// <summary>The build kind from the settings ("Internal", "Beta" or "Real"); anything else counts as Beta.</summary>
    public static EPatchType Configured(Settings settings)
    {
        var text = settings.Get(SettingKey, nameof(EPatchType.Beta));
        if (Enum.TryParse<EPatchType>(text, true, out var kind) && kind != EPatchType.None && Enum.IsDefined(kind)) return kind;
        Log.Warning($"Unknown build kind '{text}' in the settings; running as Beta");
        return EPatchType.Beta;
    }

    protected override void Start()
    {
        switch (patchType)
        {
            case EPatchType.Real:
                debugConsole?.SetActive(false);
                SetVersion(string.Format("Client Version {0}", Application.version));
                Log.ConsoleEnabled = false;
                break;
            case EPatchType.Beta:
                debugConsole?.SetActive(false);
                SetVersion(string.Format("Client Version {0}", Application.version));
                break;
            case EPatchType.Internal:
                debugConsole?.SetActive(true);
                SetVersion(string.Format("Internal Version {0}", strInternal));
                break;
        }
        UserManager.Ins.patchType = patchType;
        Log.Info("PatchInfo type : " + patchType);
    }

    private void SetVersion(string text)
    {
        if (txVersion != null) txVersion.text = text;
    }

    /// <summary>Adds the version line, the log console and the component to a start-up scene's canvas.</summary>
    public static PatchInfo AddTo(RectTransform root)
    {
        var info = root.gameObject.AddComponent<PatchInfo>();
        info.patchType = Configured(BackendManager.Ins.Settings);
        info.strInternal = Application.version + "-dev";
        info.txVersion = UiKit.Label(root, "txVersion", "", 18, Palette.BrownSoft, Anchor.BottomRight, new Vector2(-140, 22), new Vector2(260, 28), TextAnchor.MiddleRight);
        info.debugConsole = DebugConsole.Build(root).gameObject;
        return info;
    }
}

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
        if (changed && txLog != null) txLog.text = string.Join("\n", shown);
    }

    public static DebugConsole Build(RectTransform parent)
    {
        var rt = UiKit.Node(parent, "DebugConsole", Anchor.Top, new Vector2(0, -110), new Vector2(520, 200));
        UiKit.Image(rt, "UI/Pill", Palette.Ink.WithAlpha(0.6f));
        var console = rt.gameObject.AddComponent<DebugConsole>();
        console.txLog = UiKit.Label(UiKit.Fill(rt, "txLog", 10, 10, 8, 8), "", 13, Color.white, TextAnchor.UpperLeft);
        console.txLog.raycastTarget = false;
        rt.gameObject.SetActive(false);
        return console;
    }
}
