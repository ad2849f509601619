namespace BurgerCounter.Rules;

/// <summary>The food numbers the rules treat apart: the bun that opens and closes a burger, and the drink (its stat type
/// is its number). Numbers between them are the ingredients.</summary>
public static class Foods
{
    public const int Bun = 1;
    public const int Drink = StatTypes.Coke;
}
