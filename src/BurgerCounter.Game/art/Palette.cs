/*
 * Supplies the shared colours that the sprite code mixes into fills, outlines and shadows. The
 * values are set once, when the type is initialised, and lighter, darker or see-through variants
 * are derived where they are used, with calls such as WithAlpha or Darker. A change here therefore
 * reaches the art that reads the field.
 */
namespace BurgerCounter.Game.Art;

/// <summary>The game's colours: warm diner tones with a strong orange for actions.</summary>
public static class Palette
{
    public static readonly Color Cream = Color.Rgb(0xFFF4E0);
    public static readonly Color CreamDark = Color.Rgb(0xF6E2C0);
    public static readonly Color Brown = Color.Rgb(0x4A2C1A);
    public static readonly Color BrownSoft = Color.Rgb(0x8A5A3B);
    /// <summary>
    /// Two hex digits a channel, red first: 0xFF8A3D is red 255, green 138, blue 61.
    /// </summary>
    public static readonly Color Orange = Color.Rgb(0xFF8A3D);
    public static readonly Color OrangeDark = Color.Rgb(0xD96520);
    public static readonly Color Red = Color.Rgb(0xE84A3C);
    public static readonly Color RedDark = Color.Rgb(0xB8322A);
    public static readonly Color Green = Color.Rgb(0x5BBF5A);
    public static readonly Color GreenDark = Color.Rgb(0x3E9440);
    public static readonly Color Yellow = Color.Rgb(0xFFCF3F);
    public static readonly Color YellowDark = Color.Rgb(0xE0A91C);
    public static readonly Color Blue = Color.Rgb(0x4AA3DF);
    public static readonly Color BlueDark = Color.Rgb(0x2E7CB8);
    public static readonly Color Grey = Color.Rgb(0xB9AFA4);
    public static readonly Color GreyDark = Color.Rgb(0x7D736A);
    public static readonly Color White = Color.white;
    public static readonly Color Ink = Color.Rgb(0x2B1A10);
    public static readonly Color Sky = Color.Rgb(0xFFD9A8);
}
