/*
 * Registers nothing: the body is empty, so the registry stays unchanged.
 */
using BurgerCounter.Engine;

namespace BurgerCounter.Game;

public static class SoundArt
{
    public static void Register(ResourceRegistry r) { }
}
