using System.Reflection;
using System.Runtime.InteropServices;

namespace BurgerCounter.Engine;

/// <summary>
/// What one host owns of the device it runs on: the app's facts and quit hooks (<see cref="Application"/>), the
/// window (<see cref="Screen"/>), the preferences (<see cref="PlayerPrefs"/>), the credential store
/// (<see cref="SecureStore"/>), the wall clock (<see cref="DeviceClock"/>), the device facts
/// (<see cref="SystemInfo"/>), the data folder (<see cref="AppFolder"/>), the log file (<see cref="Log"/>), and the engine that runs on it. Those static names are faces of <see cref="Current"/>:
/// the platform of the host whose code is running, kept per flow of execution, so that two hosts in one
/// process (two devices in a test, tests side by side) never see each other's state.
/// </summary>
public sealed class Platform
{
    // Per flow (async-local), not per process: a host makes its platform current where it starts and around each
    // of its frames; the flow's tasks and threads started from there inherit it.
    private static readonly AsyncLocal<Platform?> current = new();

    public Platform()
    {
        Version = typeof(Platform).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "1.0.0";
        SystemLanguage = Application.DetectLanguage();
    }

    /// <summary>The platform of the host whose code runs now.</summary>
    public static Platform Current => current.Value
        ?? throw new InvalidOperationException("No host is running in this flow: make a host (HeadlessHost, EngineContext) or enter a Platform first");

    public static bool HasCurrent => current.Value != null;

    /// <summary>The current platform, or nothing outside every host.</summary>
    public static Platform? CurrentOrNull => current.Value;

    /// <summary>Makes this the current platform of the calling flow until the scope ends, then restores the one before.</summary>
    public IDisposable Enter()
    {
        var before = current.Value;
        current.Value = this;
        return new Restore(before);
    }

    /// <summary>Makes this the current platform of the calling flow, with no end (a host's own start).</summary>
    internal void MakeCurrent() => current.Value = this;

    /// <summary>Makes this platform current for a stretch of work; a no-op (nothing to restore) when it is already.</summary>
    internal bool Switch(out Platform? before)
    {
        before = current.Value;
        if (before == this) return false;
        current.Value = this;
        return true;
    }

    internal static void SwitchBack(Platform? before) => current.Value = before;

    /// <summary>The engine running on this platform, if one is.</summary>
    public EngineContext? Engine { get; internal set; }

    // ---- the app (Application) ----
    public string Version { get; set; }
    public string ProductName { get; set; } = "Game";
    public string Identifier { get; set; } = "game";
    public string DataFolderName { get; set; } = "game";
    public string PersistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "engine-memory");
    public SystemLanguage SystemLanguage { get; set; }
    public int TargetFrameRate { get; set; } = 60;
    public Action<string>? UrlOpener { get; set; }
    public List<string> OpenedUrls { get; } = new();
    /// <summary>Puts a text on the system's clipboard (the window's); without one the text is only kept below.</summary>
    public Action<string>? ClipboardWriter { get; set; }
    public string ClipboardText { get; set; } = "";
    public string WindowTitle { get; set; } = "";
    internal bool quitHooksRan;
    internal Action? quitting;
    internal bool isFocused = true;
    internal Action<bool>? focusChanged;

    // ---- the window (Screen) ----
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
    public Rect SafeArea { get; set; } = new(0, 0, 540, 960);
    public int SleepTimeout { get; set; }
    public float UiScale { get; set; } = 1f;
    public bool FullScreen { get; set; }

    // ---- the device (SystemInfo, DeviceClock) ----
    public string DeviceModel { get; set; } = $"Desktop {RuntimeInformation.OSArchitecture}";
    public string OperatingSystem { get; set; } = RuntimeInformation.OSDescription;
    public string DeviceUniqueIdentifier { get; set; } = Environment.MachineName;
    internal Func<DateTime>? clockSource;
    internal TimeSpan clockOffset;

    /// <summary>This device's wall clock (<see cref="DeviceClock.UtcNow"/>): for work done for the host on a thread of
    /// its own, which may not run in the host's flow.</summary>
    public DateTime UtcNow => DateTime.SpecifyKind((clockSource?.Invoke() ?? DeviceClock.ReadSystem()) + clockOffset, DateTimeKind.Utc);

    // ---- stores and folder (PlayerPrefs, SecureStore, AppFolder) ----
    internal KeyValueFile prefs = new(null, "Preferences");
    internal KeyValueFile credentials = new(null, "Credential store", ownerOnly: true);
    internal bool credentialFileWasAbsent;
    internal bool credentialDamageTold;
    public AppFolder? Folder { get; internal set; }

    // ---- the log's file (Log) ----
    internal LogFile? logFile;
    internal string? logFileProblem;

    private sealed class Restore(Platform? before) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            current.Value = before;
        }
    }
}
