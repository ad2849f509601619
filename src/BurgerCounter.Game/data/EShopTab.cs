/*
 * Numbers the shop tabs; a default-initialised value is NoneTab, not Error.
 */
namespace BurgerCounter.Game.Data;

public enum EShopTab { Error = -1, NoneTab = 0, Pack = 1, Dia = 2, Goods = 3, Items = 4 }
