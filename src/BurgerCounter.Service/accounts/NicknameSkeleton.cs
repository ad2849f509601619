using System.Collections.Frozen;
using System.Text;

namespace BurgerCounter.Service.Accounts;

/// <summary>
/// The confusable skeleton of a nickname (Unicode TR39): two names that look alike have the same skeleton. The
/// name is decomposed (NFD), default-ignorable characters (variation selectors, the grapheme joiner) are dropped,
/// each character that the Unicode confusables data maps to a prototype is replaced by it, and the result is
/// decomposed again. The table holds the part of that data that matters here: look-alikes from Latin, Cyrillic
/// and Greek whose prototype is a Latin letter or digit. Full-width and mathematical letters need no entry: the
/// stored name is NFKC-normalised, which has already made them plain letters. Skeletons are case-sensitive, as
/// the data is ("l" and "I" look alike, "a" and "A" do not); names are also compared without regard to case.
/// </summary>
public static class NicknameSkeleton
{
    private static readonly FrozenDictionary<int, string> Prototypes = new Dictionary<int, string>
    {
        [0x0030] = "O", // DIGIT ZERO
        [0x0031] = "l", // DIGIT ONE
        [0x0049] = "l", // LATIN CAPITAL LETTER I
        [0x006D] = "rn", // LATIN SMALL LETTER M
        [0x007C] = "l", // VERTICAL LINE
        [0x0131] = "i", // LATIN SMALL LETTER DOTLESS I
        [0x01C0] = "l", // LATIN LETTER DENTAL CLICK
        [0x0237] = "j", // LATIN SMALL LETTER DOTLESS J
        [0x0251] = "a", // LATIN SMALL LETTER ALPHA
        [0x0261] = "g", // LATIN SMALL LETTER SCRIPT G
        [0x0269] = "i", // LATIN SMALL LETTER IOTA
        [0x026A] = "i", // LATIN LETTER SMALL CAPITAL I
        [0x037F] = "J", // GREEK CAPITAL LETTER YOT
        [0x0391] = "A", // GREEK CAPITAL LETTER ALPHA
        [0x0392] = "B", // GREEK CAPITAL LETTER BETA
        [0x0395] = "E", // GREEK CAPITAL LETTER EPSILON
        [0x0396] = "Z", // GREEK CAPITAL LETTER ZETA
        [0x0397] = "H", // GREEK CAPITAL LETTER ETA
        [0x0399] = "l", // GREEK CAPITAL LETTER IOTA
        [0x039A] = "K", // GREEK CAPITAL LETTER KAPPA
        [0x039C] = "M", // GREEK CAPITAL LETTER MU
        [0x039D] = "N", // GREEK CAPITAL LETTER NU
        [0x039F] = "O", // GREEK CAPITAL LETTER OMICRON
        [0x03A1] = "P", // GREEK CAPITAL LETTER RHO
        [0x03A4] = "T", // GREEK CAPITAL LETTER TAU
        [0x03A5] = "Y", // GREEK CAPITAL LETTER UPSILON
        [0x03A7] = "X", // GREEK CAPITAL LETTER CHI
        [0x03B1] = "a", // GREEK SMALL LETTER ALPHA
        [0x03B3] = "y", // GREEK SMALL LETTER GAMMA
        [0x03B9] = "i", // GREEK SMALL LETTER IOTA
        [0x03BD] = "v", // GREEK SMALL LETTER NU
        [0x03BF] = "o", // GREEK SMALL LETTER OMICRON
        [0x03C1] = "p", // GREEK SMALL LETTER RHO
        [0x03F2] = "c", // GREEK LUNATE SIGMA SYMBOL
        [0x03F3] = "j", // GREEK LETTER YOT
        [0x03F9] = "C", // GREEK CAPITAL LUNATE SIGMA SYMBOL
        [0x0405] = "S", // CYRILLIC CAPITAL LETTER DZE
        [0x0406] = "l", // CYRILLIC CAPITAL LETTER BYELORUSSIAN-UKRAINIAN I
        [0x0408] = "J", // CYRILLIC CAPITAL LETTER JE
        [0x0410] = "A", // CYRILLIC CAPITAL LETTER A
        [0x0412] = "B", // CYRILLIC CAPITAL LETTER VE
        [0x0415] = "E", // CYRILLIC CAPITAL LETTER IE
        [0x0417] = "3", // CYRILLIC CAPITAL LETTER ZE
        [0x041A] = "K", // CYRILLIC CAPITAL LETTER KA
        [0x041C] = "M", // CYRILLIC CAPITAL LETTER EM
        [0x041D] = "H", // CYRILLIC CAPITAL LETTER EN
        [0x041E] = "O", // CYRILLIC CAPITAL LETTER O
        [0x0420] = "P", // CYRILLIC CAPITAL LETTER ER
        [0x0421] = "C", // CYRILLIC CAPITAL LETTER ES
        [0x0422] = "T", // CYRILLIC CAPITAL LETTER TE
        [0x0423] = "Y", // CYRILLIC CAPITAL LETTER U
        [0x0425] = "X", // CYRILLIC CAPITAL LETTER HA
        [0x0430] = "a", // CYRILLIC SMALL LETTER A
        [0x0433] = "r", // CYRILLIC SMALL LETTER GHE
        [0x0435] = "e", // CYRILLIC SMALL LETTER IE
        [0x043E] = "o", // CYRILLIC SMALL LETTER O
        [0x0440] = "p", // CYRILLIC SMALL LETTER ER
        [0x0441] = "c", // CYRILLIC SMALL LETTER ES
        [0x0443] = "y", // CYRILLIC SMALL LETTER U
        [0x0445] = "x", // CYRILLIC SMALL LETTER HA
        [0x0455] = "s", // CYRILLIC SMALL LETTER DZE
        [0x0456] = "i", // CYRILLIC SMALL LETTER BYELORUSSIAN-UKRAINIAN I
        [0x0458] = "j", // CYRILLIC SMALL LETTER JE
        [0x0474] = "V", // CYRILLIC CAPITAL LETTER IZHITSA
        [0x0475] = "v", // CYRILLIC SMALL LETTER IZHITSA
        [0x04AE] = "Y", // CYRILLIC CAPITAL LETTER STRAIGHT U
        [0x04AF] = "y", // CYRILLIC SMALL LETTER STRAIGHT U
        [0x04BB] = "h", // CYRILLIC SMALL LETTER SHHA
        [0x04C0] = "l", // CYRILLIC LETTER PALOCHKA
        [0x04CF] = "l", // CYRILLIC SMALL LETTER PALOCHKA
        [0x0501] = "d", // CYRILLIC SMALL LETTER KOMI DE
        [0x051A] = "Q", // CYRILLIC CAPITAL LETTER QA
        [0x051B] = "q", // CYRILLIC SMALL LETTER QA
        [0x051C] = "W", // CYRILLIC CAPITAL LETTER WE
        [0x051D] = "w", // CYRILLIC SMALL LETTER WE
        [0x1D04] = "c", // LATIN LETTER SMALL CAPITAL C
        [0x1D0F] = "o", // LATIN LETTER SMALL CAPITAL O
    }.ToFrozenDictionary();

    public static string Of(string name)
    {
        var decomposed = name.Normalize(NormalizationForm.FormD);
        var skeleton = new StringBuilder(decomposed.Length + 4);
        foreach (var rune in decomposed.EnumerateRunes())
        {
            if (IsIgnorable(rune.Value)) continue;
            if (Prototypes.TryGetValue(rune.Value, out var prototype)) skeleton.Append(prototype);
            else skeleton.Append(rune.ToString());
        }
        return skeleton.ToString().Normalize(NormalizationForm.FormD);
    }

    /// <summary>Default-ignorable characters a nickname may hold (the format characters among them are refused).</summary>
    private static bool IsIgnorable(int c) => c is 0x034F or (>= 0x180B and <= 0x180F) or (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0100 and <= 0xE01EF) or 0x115F or 0x1160 or 0x3164 or 0xFFA0;
}
