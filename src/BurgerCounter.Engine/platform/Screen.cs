namespace BurgerCounter.Engine;

/// <summary>The current host's window: its size in pixels and safe area (the design canvas is always 540 x 960).</summary>
public static class Screen
{
    private static Platform P => Platform.Current;

    public static int width { get => P.ScreenWidth; set => P.ScreenWidth = value; }
    public static int height { get => P.ScreenHeight; set => P.ScreenHeight = value; }
    public static Rect safeArea { get => P.SafeArea; set => P.SafeArea = value; }
    public static int sleepTimeout { get => P.SleepTimeout; set => P.SleepTimeout = value; }
    /// <summary>The window size the player chose, as a multiple of the design size (1, 1.25, 1.5); a windowed host
    /// resizes its window when this changes.</summary>
    public static float uiScale { get => P.UiScale; set => P.UiScale = value; }
    /// <summary>Whether the window covers the screen; a windowed host follows changes.</summary>
    public static bool fullScreen { get => P.FullScreen; set => P.FullScreen = value; }
}
