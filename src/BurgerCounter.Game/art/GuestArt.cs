using BurgerCounter.Engine;

namespace BurgerCounter.Game;

public static class GuestArt
{
    public static void Register(ResourceRegistry r) { }
}
