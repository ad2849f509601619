/*
 * Names for two logged events, watching ads and shop purchases.
 */
namespace BurgerCounter.Game.Services;

public enum EFireBaseLog { watch_ads = 0, purchase_shop = 1 }
