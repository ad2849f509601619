using System.Globalization;
using BurgerCounter.Engine;

namespace BurgerCounter.Desktop;

/// <summary>
/// Where the window was, how big, at which of the player's window scales and whether it covered the screen,
/// kept in the local preferences as "x,y,width,height,scale" so the next start opens it the same way; a placement
/// that no longer fits a screen (a monitor was unplugged) is moved back onto it.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, float Scale, bool FullScreen)
{
    public const string Key = "WindowPlacement", FullScreenKey = "WindowFullScreen";
    public const int MinWidth = 270, MinHeight = 480;

    public static WindowPlacement? Load()
    {
        var parts = PlayerPrefs.GetString(Key, "").Split(',');
        if (parts.Length != 5) return null;
        var n = new int[4];
        for (int i = 0; i < 4; i++)
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out n[i])) return null;
        if (!float.TryParse(parts[4], NumberStyles.Float, CultureInfo.InvariantCulture, out var scale) || scale <= 0) return null;
        if (n[2] < MinWidth || n[3] < MinHeight) return null;
        return new WindowPlacement(n[0], n[1], n[2], n[3], scale, PlayerPrefs.GetInt(FullScreenKey, 0) == 1);
    }

    public void Save()
    {
        PlayerPrefs.SetString(Key, string.Create(CultureInfo.InvariantCulture, $"{X},{Y},{Width},{Height},{Scale}"));
        PlayerPrefs.SetInt(FullScreenKey, FullScreen ? 1 : 0);
    }

    /// <summary>This placement kept inside a screen area: no larger than it, and with its whole frame on it.</summary>
    public WindowPlacement FitInto(int areaX, int areaY, int areaWidth, int areaHeight)
    {
        int w = Math.Clamp(Width, MinWidth, Math.Max(MinWidth, areaWidth));
        int h = Math.Clamp(Height, MinHeight, Math.Max(MinHeight, areaHeight));
        int x = Math.Clamp(X, areaX, Math.Max(areaX, areaX + areaWidth - w));
        int y = Math.Clamp(Y, areaY, Math.Max(areaY, areaY + areaHeight - h));
        return this with { X = x, Y = y, Width = w, Height = h };
    }

    /// <summary>The design size at a scale, as large as fits the screen area while keeping the design's shape.</summary>
    public static (int width, int height) SizeFor(float scale, float designWidth, float designHeight, int areaWidth, int areaHeight)
    {
        float s = Math.Min(scale, Math.Min(areaWidth / designWidth, areaHeight / designHeight));
        s = Math.Max(s, MinHeight / designHeight);
        return ((int)MathF.Round(designWidth * s), (int)MathF.Round(designHeight * s));
    }
}
