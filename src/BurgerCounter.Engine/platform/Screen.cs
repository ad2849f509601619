namespace BurgerCounter.Engine;

/// <summary>The window's size in pixels and its safe area; the design canvas is always 540 x 960.</summary>
public static class Screen
{
    public static int width { get; set; } = 540;
    public static int height { get; set; } = 960;
    public static Rect safeArea { get; set; } = new(0, 0, 540, 960);
    public static int sleepTimeout { get; set; }
}
