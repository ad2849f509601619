using BurgerCounter.Engine;

namespace BurgerCounter.Game;

public static class MapArt
{
    public static void Register(ResourceRegistry r) { }
}
