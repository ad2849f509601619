using BurgerCounter.Engine;

namespace BurgerCounter.Game;

public static class LogoArt
{
    public static void Register(ResourceRegistry r) { }
}
