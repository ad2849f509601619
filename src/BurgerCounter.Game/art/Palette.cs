namespace BurgerCounter.Game.Art;

/// <summary>The game's colours: warm diner tones with a strong orange for actions.</summary>
public static class Palette
{
    public static readonly Color Cream = Color.Hex("#FFF4E0");
    public static readonly Color CreamDark = Color.Hex("#F6E2C0");
    public static readonly Color Brown = Color.Hex("#4A2C1A");
    public static readonly Color BrownSoft = Color.Hex("#8A5A3B");
    public static readonly Color Orange = Color.Hex("#FF8A3D");
    public static readonly Color OrangeDark = Color.Hex("#D96520");
    public static readonly Color Red = Color.Hex("#E84A3C");
    public static readonly Color RedDark = Color.Hex("#B8322A");
    public static readonly Color Green = Color.Hex("#5BBF5A");
    public static readonly Color GreenDark = Color.Hex("#3E9440");
    public static readonly Color Yellow = Color.Hex("#FFCF3F");
    public static readonly Color YellowDark = Color.Hex("#E0A91C");
    public static readonly Color Blue = Color.Hex("#4AA3DF");
    public static readonly Color BlueDark = Color.Hex("#2E7CB8");
    public static readonly Color Grey = Color.Hex("#B9AFA4");
    public static readonly Color GreyDark = Color.Hex("#7D736A");
    public static readonly Color White = Color.white;
    public static readonly Color Ink = Color.Hex("#2B1A10");
    public static readonly Color Sky = Color.Hex("#FFD9A8");
}
