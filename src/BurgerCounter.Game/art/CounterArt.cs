using BurgerCounter.Engine;

namespace BurgerCounter.Game;

public static class CounterArt
{
    public static void Register(ResourceRegistry r) { }
}
