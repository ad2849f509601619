using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace BurgerCounter.Engine;

/// <summary>Facts about the app and the device, and quitting. Configured once by the host.</summary>
public static class Application
{
    private static bool quitHooksRan;

    public static string version { get; set; } =
        typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "1.0.0";
    /// <summary>The game's name (window title, folder names on Windows and macOS); the game sets it at start.</summary>
    public static string productName { get; set; } = "Game";
    /// <summary>The game's package identifier; the game sets it at start.</summary>
    public static string identifier { get; set; } = "game";
    /// <summary>The data folder's name on Linux and the log file's; the game sets it at start.</summary>
    public static string dataFolderName { get; set; } = "game";
    public static string persistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "engine-memory");
    public static SystemLanguage systemLanguage { get; set; } = DetectLanguage();
    public static int targetFrameRate { get; set; } = 60;

    /// <summary>Opens a link with the system's handler; replaceable so that tests and headless runs record instead.</summary>
    public static Action<string> UrlOpener { get; set; } = OpenWithSystem;

    public static readonly List<string> OpenedUrls = new();

    /// <summary>Runs once when the app quits, before the frame loop stops.</summary>
    public static event Action? quitting;

    /// <summary>Whether the window has the input focus; the host reports changes with <see cref="SetFocus"/>.</summary>
    public static bool isFocused { get; private set; } = true;

    /// <summary>Fires with the new state when the window gains or loses the focus.</summary>
    public static event Action<bool>? focusChanged;

    /// <summary>The text the host shows as the window's title; the game sets it once its strings are read.</summary>
    public static string windowTitle { get; set; } = "";

    public static void SetFocus(bool focused)
    {
        if (isFocused == focused) return;
        isFocused = focused;
        try { focusChanged?.Invoke(focused); }
        catch (Exception e) { Log.Error($"Exception in a focus handler: {e}"); }
    }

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
        focusChanged = null;
        isFocused = true;
        windowTitle = "";
        OpenedUrls.Clear();
        targetFrameRate = 60;
        Screen.sleepTimeout = 0;
        Screen.uiScale = 1f;
        Screen.fullScreen = false;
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
