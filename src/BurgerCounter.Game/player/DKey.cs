using System.Globalization;

namespace BurgerCounter.Game.Player;

/// <summary>Keys built from numbers: "D" and the number.</summary>
public static class DKey
{
    public static string Of(int number) => "D" + number.ToString(CultureInfo.InvariantCulture);
    public static string Special(string chapter, int stage) => chapter + stage.ToString(CultureInfo.InvariantCulture);
}
