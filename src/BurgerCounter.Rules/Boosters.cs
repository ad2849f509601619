namespace BurgerCounter.Rules;

/// <summary>The boosters a play can start with, by item number.</summary>
public static class Boosters
{
    /// <summary>Doubles the gold of every sale.</summary>
    public const int GoldPlus = 1;
    /// <summary>More time on the clock (more guests on a guest-count stage).</summary>
    public const int TimePlus = 2;
    /// <summary>Guests never run out of patience.</summary>
    public const int GuestFail = 3;

    /// <summary>Whether an item number is a booster that applies to a play.</summary>
    public static bool Applies(int id) => id is >= GoldPlus and <= GuestFail;
}
