using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;

namespace BurgerCounter.Engine;

public enum SystemLanguage { Unknown, English, Korean, Japanese, Chinese, German, French, Spanish, Other }

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer }

/// <summary>Where the game keeps its files: the data folder and what lives in it.</summary>
public static class DataPaths
{
    public const string AppFolderName = "burgercounter";

    /// <summary>XDG data home on Linux, AppData on Windows, Application Support on macOS.</summary>
    public static string DefaultDataFolder()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "BurgerCounter");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "BurgerCounter");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, AppFolderName);
    }
}

/// <summary>Facts about the app and the device, and quitting. Configured once by the host.</summary>
public static class Application
{
    private static bool quitHooksRan;

    public static string version { get; set; } =
        typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "1.0.0";
    public static string productName { get; set; } = "Burger Counter";
    public static string identifier { get; set; } = "com.burgercounter.game";
    public static string persistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "burgercounter-memory");
    public static SystemLanguage systemLanguage { get; set; } = DetectLanguage();
    public static int targetFrameRate { get; set; } = 60;
    public static bool isEditor => false;
    public static bool runInBackground { get; set; } = true;

    public static RuntimePlatform platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer :
        OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    /// <summary>Opens a link with the system's handler; replaceable so that tests and headless runs record instead.</summary>
    public static Action<string> UrlOpener { get; set; } = OpenWithSystem;

    public static readonly List<string> OpenedUrls = new();

    /// <summary>Runs once when the app quits, before the frame loop stops.</summary>
    public static event Action? quitting;

    public static void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto"))
        {
            Log.Warning($"Application.OpenURL refused a link that is not http, https or mailto: {url}");
            return;
        }
        OpenedUrls.Add(url);
        try { UrlOpener(uri.AbsoluteUri); }
        catch (Exception e) { Log.Warning($"Application.OpenURL failed: {e.Message}"); }
    }

    private static void OpenWithSystem(string url)
    {
        var psi = OperatingSystem.IsWindows() ? new ProcessStartInfo(url) { UseShellExecute = true }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(url);
        using var _ = Process.Start(psi);
    }

    public static void Quit()
    {
        RunQuitHooks();
        if (EngineContext.HasCurrent) EngineContext.Current.RequestQuit();
    }

    /// <summary>Runs the quit hooks once per run, also when the window is closed.</summary>
    public static void RunQuitHooks()
    {
        if (quitHooksRan) return;
        quitHooksRan = true;
        try { quitting?.Invoke(); }
        catch (Exception e) { Log.Error($"Exception in a quit hook: {e}"); }
        PlayerPrefs.Save();
    }

    /// <summary>Clears per-run state; hosts call it when a new game starts in the same process (tests).</summary>
    public static void ResetForNewRun()
    {
        quitHooksRan = false;
        quitting = null;
        OpenedUrls.Clear();
        targetFrameRate = 60;
        Screen.sleepTimeout = 0;
        DeviceClock.Reset();
    }

    public static SystemLanguage DetectLanguage()
    {
        var lang = Environment.GetEnvironmentVariable("LC_ALL");
        if (string.IsNullOrEmpty(lang)) lang = Environment.GetEnvironmentVariable("LC_MESSAGES");
        if (string.IsNullOrEmpty(lang)) lang = Environment.GetEnvironmentVariable("LANG");
        var code = !string.IsNullOrEmpty(lang) && lang != "C" && lang != "POSIX" ? lang[..Math.Min(2, lang.Length)].ToLowerInvariant()
            : CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        return code switch
        {
            "ko" => SystemLanguage.Korean,
            "en" => SystemLanguage.English,
            "ja" => SystemLanguage.Japanese,
            "zh" => SystemLanguage.Chinese,
            "de" => SystemLanguage.German,
            "fr" => SystemLanguage.French,
            "es" => SystemLanguage.Spanish,
            "iv" or "" => SystemLanguage.English,
            _ => SystemLanguage.Other,
        };
    }
}

public static class SystemInfo
{
    public static string deviceModel { get; set; } = $"Desktop {RuntimeInformation.OSArchitecture}";
    public static string operatingSystem { get; set; } = RuntimeInformation.OSDescription;
    public static string deviceUniqueIdentifier { get; set; } = Environment.MachineName;
}

/// <summary>The window's size in pixels and its safe area; the design canvas is always 540 x 960.</summary>
public static class Screen
{
    public static int width { get; set; } = 540;
    public static int height { get; set; } = 960;
    public static Rect safeArea { get; set; } = new(0, 0, 540, 960);
    public static int sleepTimeout { get; set; }
}

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}
