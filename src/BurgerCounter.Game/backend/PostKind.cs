namespace BurgerCounter.Game.Backend;

/// <summary>The service's post kinds.</summary>
public static class PostKind
{
    public const int Admin = 0;
    public const int Rank = 2;
}
