namespace BurgerCounter.Game.Services;

/// <summary>
/// The player's display choices, kept in the local preferences and applied at once: the window's size as a
/// multiple of the design size, the text size, and reduced motion (no bouncing or flashing).
/// </summary>
public static class DisplayOptions
{
    public const string UiScaleKey = "UiScale", TextSizeKey = "TextSize", ReducedMotionKey = "ReducedMotion";

    /// <summary>The offered window sizes and text sizes, in percent.</summary>
    public static readonly int[] UiScales = { 100, 125, 150 };
    public static readonly int[] TextSizes = { 100, 115, 130 };

    public static int UiScale
    {
        get => Offered(UiScales, PlayerPrefs.GetInt(UiScaleKey, 100));
        set { PlayerPrefs.SetInt(UiScaleKey, Offered(UiScales, value)); Apply(); }
    }

    public static int TextSize
    {
        get => Offered(TextSizes, PlayerPrefs.GetInt(TextSizeKey, 100));
        set { PlayerPrefs.SetInt(TextSizeKey, Offered(TextSizes, value)); Apply(); }
    }

    public static bool ReducedMotion
    {
        get => PlayerPrefs.GetInt(ReducedMotionKey, 0) == 1;
        set { PlayerPrefs.SetInt(ReducedMotionKey, value ? 1 : 0); Apply(); }
    }

    /// <summary>A stored value that is not on offer (an older or edited file) reads as the nearest one that is.</summary>
    private static int Offered(int[] offered, int value) => offered.MinBy(o => Math.Abs(o - value));

    /// <summary>Hands the choices to the engine and the window; run at start and after every change.</summary>
    public static void Apply()
    {
        var ctx = EngineContext.Current;
        ctx.TextScale = TextSize / 100f;
        ctx.ReducedMotion = ReducedMotion;
        Screen.uiScale = UiScale / 100f;
    }
}
