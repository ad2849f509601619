/*
 * Numbers the kinds of counter; an unset value, 0, reads as Error.
 */
namespace BurgerCounter.Game.Data;

public enum ECollectionType { Error = 0, AdsCount = 1, DiaUse = 2, GoldUse = 3, DiaGet = 4, GoldGet = 5, StageEnter = 6, DailyQuest = 7, PurchaseAmount = 8, BurgerSell = 9 }
