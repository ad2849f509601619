/*
 * Represents colours as four floats, built from components, packed integers or hex text, and
 * blends them. Hex parsing reduces text to a packed integer, then goes through Rgb or Rgba, which
 * divide each byte by 255. The constructor does not clamp, so values outside 0 to 1 pass through.
 */
using System.Globalization;

namespace BurgerCounter.Engine;

/// <summary>An RGBA colour with components from 0 to 1.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public static Color white => new(1, 1, 1, 1);
    public static Color black => new(0, 0, 0, 1);
    public static Color clear => new(0, 0, 0, 0);
    public static Color red => new(1, 0, 0, 1);
    public static Color green => new(0, 1, 0, 1);
    public static Color blue => new(0, 0, 1, 1);
    public static Color yellow => new(1, 0.92f, 0.016f, 1);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>A colour from 0xRRGGBB, opaque: no text to parse, so drawing code can make colours freely.</summary>
    public static Color Rgb(uint rgb) => Rgba((rgb << 8) | 0xFF);

    /// <summary>A colour from 0xRRGGBBAA.</summary>
    public static Color Rgba(uint v) => new(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the hash is optional).</summary>
    public static Color Hex(string hex)
    {
        if (!TryParseHex(hex, out var c)) throw new FormatException($"Not a colour: {hex}");
        return c;
    }

    public static bool TryParseHex(string hex, out Color color)
    {
        // A failed parse leaves white in the out value, so callers that ignore the result still
        // get a visible colour.
        color = white;
        var s = hex.StartsWith('#') ? hex.AsSpan(1) : hex.AsSpan();
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // The length decides the layout: "FF8000" becomes 0xFF8000FF in Rgb, giving red 1, green
        // about 0.502, blue 0 and alpha 1.
        color = s.Length == 6 ? Rgb(v) : Rgba(v);
        return true;
    }

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    public static Color Lerp(Color x, Color y, float t)
    {
        // Clamping keeps the result between the two colours; a t of 1.5 returns y.
        t = Math.Clamp(t, 0f, 1f);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>
    /// The target takes this colour's own alpha, so only the RGB part moves: gray lightened by 0.5
    /// becomes 0.75 in each channel.
    /// </summary>
    public readonly Color Lighter(float amount) => Lerp(this, white.WithAlpha(a), amount);
    public readonly Color Darker(float amount) => Lerp(this, black.WithAlpha(a), amount);

    /// <summary>
    /// Compares the floats exactly, without a tolerance, so colours reached by different arithmetic
    /// may differ.
    /// </summary>
    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public override readonly string ToString() => $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}
