using BurgerCounter.Engine;

namespace BurgerCounter.Game;

public static class ShopArt
{
    public static readonly string[] Names = { "Dia_S" };
    public static void Register(ResourceRegistry r) { }
}
