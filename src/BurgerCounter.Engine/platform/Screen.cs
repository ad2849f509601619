namespace BurgerCounter.Engine;

/// <summary>The window's size in pixels and its safe area; the design canvas is always 540 x 960.</summary>
public static class Screen
{
    public static int width { get; set; } = 540;
    public static int height { get; set; } = 960;
    public static Rect safeArea { get; set; } = new(0, 0, 540, 960);
    public static int sleepTimeout { get; set; }
    /// <summary>The window size the player chose, as a multiple of the design size (1, 1.25, 1.5); a windowed host
    /// resizes its window when this changes.</summary>
    public static float uiScale { get; set; } = 1f;
    /// <summary>Whether the window covers the screen; a windowed host follows changes.</summary>
    public static bool fullScreen { get; set; }
}
