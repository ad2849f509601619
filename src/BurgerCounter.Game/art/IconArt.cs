using BurgerCounter.Engine;

namespace BurgerCounter.Game;

public static class IconArt
{
    public static void Register(ResourceRegistry r) { }
}
