using BurgerCounter.Engine;

namespace BurgerCounter.Game;

public static class MenuIconArt
{
    public static void Register(ResourceRegistry r) { }
}
