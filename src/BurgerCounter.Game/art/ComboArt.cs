using BurgerCounter.Engine;

namespace BurgerCounter.Game;

public static class ComboArt
{
    public static void Register(ResourceRegistry r) { }
}
