namespace BurgerCounter.Engine;

/// <summary>Shared text metrics so that headless runs lay text out like the window does, near enough.</summary>
public static class TextMetrics
{
    public const float LineHeightFactor = 1.2f;

    /// <summary>
    /// Whether the game's fonts draw a character: letters, digits, punctuation, Hangul and the common symbols of
    /// the basic plane do; emoji and other pictographs outside it, joiners, variation selectors and private-use
    /// characters do not (they would show as nothing).
    /// </summary>
    public static bool IsDrawable(System.Text.Rune rune)
    {
        int v = rune.Value;
        if (v > 0xFFFF) return false;
        if (System.Text.Rune.IsControl(rune)) return false;
        return v switch
        {
            >= 0x200B and <= 0x200F => false,
            >= 0x2028 and <= 0x202E => false,
            >= 0x2060 and <= 0x206F => false,
            >= 0xE000 and <= 0xF8FF => false,
            >= 0xFE00 and <= 0xFE0F => false,
            0xFEFF or 0xFFFC or 0xFFFD => false,
            _ => true,
        };
    }

    /// <summary>An estimate of a text's advance: wide for Hangul and CJK, narrow for Latin.</summary>
    public static float EstimateWidth(string text, float fontSize, bool bold)
    {
        float w = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            int v = rune.Value;
            float f = v switch
            {
                >= 0xAC00 and <= 0xD7A3 => 0.92f,
                >= 0x1100 and <= 0x11FF => 0.92f,
                >= 0x3000 and <= 0x9FFF => 0.95f,
                ' ' => 0.28f,
                'i' or 'l' or 'j' or '.' or ',' or '\'' or ':' or ';' or '!' or '|' => 0.26f,
                'm' or 'w' or 'M' or 'W' => 0.8f,
                >= 'A' and <= 'Z' => 0.64f,
                >= '0' and <= '9' => 0.56f,
                _ => 0.52f,
            };
            w += f * fontSize;
        }
        return bold ? w * 1.05f : w;
    }
}
