namespace BurgerCounter.Rules;

/// <summary>The stat types the rules read beyond the pieces (1 to 7 score a piece of that food number).</summary>
public static class StatTypes
{
    public const int Coke = 8;
    public const int CokePercent = 9;
    public const int TimeAdd = 10;
}
