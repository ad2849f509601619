using System.Diagnostics;
using System.Globalization;

namespace BurgerCounter.Engine;

/// <summary>Facts about the app and the device, and quitting: the current host's (<see cref="Platform"/>), set by that host.</summary>
public static class Application
{
    private static Platform P => Platform.Current;

    public static string version { get => P.Version; set => P.Version = value; }
    /// <summary>The game's name (window title, folder names on Windows and macOS); the game sets it at start.</summary>
    public static string productName { get => P.ProductName; set => P.ProductName = value; }
    /// <summary>The game's package identifier; the game sets it at start.</summary>
    public static string identifier { get => P.Identifier; set => P.Identifier = value; }
    /// <summary>The data folder's name on Linux and the log file's; the game sets it at start.</summary>
    public static string dataFolderName { get => P.DataFolderName; set => P.DataFolderName = value; }
    public static string persistentDataPath { get => P.PersistentDataPath; set => P.PersistentDataPath = value; }
    public static SystemLanguage systemLanguage { get => P.SystemLanguage; set => P.SystemLanguage = value; }
    public static int targetFrameRate { get => P.TargetFrameRate; set => P.TargetFrameRate = value; }

    /// <summary>Opens a link with the system's handler; replaceable so that tests and headless runs record instead.</summary>
    public static Action<string> UrlOpener { get => P.UrlOpener ?? OpenWithSystem; set => P.UrlOpener = value; }

    /// <summary>The links opened in this run, in order.</summary>
    public static List<string> OpenedUrls => P.OpenedUrls;

    /// <summary>Runs once when the app quits, before the frame loop stops.</summary>
    public static event Action? quitting
    {
        add => P.quitting += value;
        remove => P.quitting -= value;
    }

    /// <summary>Whether the window has the input focus; the host reports changes with <see cref="SetFocus"/>.</summary>
    public static bool isFocused => P.isFocused;

    /// <summary>Fires with the new state when the window gains or loses the focus.</summary>
    public static event Action<bool>? focusChanged
    {
        add => P.focusChanged += value;
        remove => P.focusChanged -= value;
    }

    /// <summary>The text the host shows as the window's title; the game sets it once its strings are read.</summary>
    public static string windowTitle { get => P.WindowTitle; set => P.WindowTitle = value; }

    public static void SetFocus(bool focused)
    {
        var p = P;
        if (p.isFocused == focused) return;
        p.isFocused = focused;
        try { p.focusChanged?.Invoke(focused); }
        catch (Exception e) { Log.Error($"Exception in a focus handler: {e}"); }
    }

    /// <summary>Hands a link to the system's browser or mail program; false when it was refused or could not be handed
    /// over (a program that starts and then fails is not seen here).</summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto"))
        {
            Log.Warning($"Application.OpenURL refused a link that is not http, https or mailto: {url}");
            return false;
        }
        OpenedUrls.Add(url);
        try
        {
            UrlOpener(uri.AbsoluteUri);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"Application.OpenURL failed: {e.Message}");
            return false;
        }
    }

    /// <summary>Puts a text on the clipboard, so that the player can paste it elsewhere.</summary>
    public static void CopyToClipboard(string text)
    {
        var p = P;
        p.ClipboardText = text;
        try { p.ClipboardWriter?.Invoke(text); }
        catch (Exception e) { Log.Warning($"Could not write to the clipboard: {e.Message}"); }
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
        var p = P;
        if (p.quitHooksRan) return;
        p.quitHooksRan = true;
        try { p.quitting?.Invoke(); }
        catch (Exception e) { Log.Error($"Exception in a quit hook: {e}"); }
        PlayerPrefs.Save();
    }

    /// <summary>Clears the current host's per-run state, for a new game on the same platform.</summary>
    public static void ResetForNewRun()
    {
        var p = P;
        p.quitHooksRan = false;
        p.quitting = null;
        p.focusChanged = null;
        p.isFocused = true;
        p.WindowTitle = "";
        p.OpenedUrls.Clear();
        p.TargetFrameRate = 60;
        p.SleepTimeout = 0;
        p.UiScale = 1f;
        p.FullScreen = false;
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
