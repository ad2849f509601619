namespace BurgerCounter.Engine.UI;

/// <summary>The colours a control shows in its states.</summary>
public struct ColorBlock
{
    public Color normalColor, pressedColor, disabledColor;
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        pressedColor = new Color(0.82f, 0.82f, 0.82f),
        disabledColor = new Color(0.7f, 0.7f, 0.7f, 0.6f),
    };
}
