/*
 * Fixes the numbers behind the integer codes in the design rows. The rows store plain integers, so
 * renumbering a member changes what existing data means.
 */
namespace BurgerCounter.Game;

public enum EShopTab { Error = -1, NoneTab = 0, Pack = 1, Dia = 2, Goods = 3, Items = 4 }

/// <summary>
/// Zero is no member, so a row without a cost type is read as Error by ShopData.eCostType.
/// </summary>
public enum ECostType { Error = -100, Ads = -2, Purchase = -1, Dia = 1, Gold = 2 }

public enum ESellType { Error = -100, Always = -1, Daily = 1, Account = 2 }

/// <summary>
/// There is no error member; StageRules.GameTypeOf turns unknown codes into TimeGold.
/// </summary>
public enum EGameType { StatMode = -100, NoStatMode = -200, TimeCount = 1, TimeGold = 2, CountCount = 3, CountGold = 4 }

public enum EStatType { Bread = 1, Meat = 2, Lettuce = 3, Tomato = 4, Cheese = 5, Onion = 6, Pickle = 7, Coke_Score = 8, Coke_Percent = 9, TimeAdd = 10 }

public enum ELanguage { None = -1, KR = 0, EN = 1 }

public enum ECollectionType { Error = 0, AdsCount = 1, DiaUse = 2, GoldUse = 3, DiaGet = 4, GoldGet = 5, StageEnter = 6, DailyQuest = 7, PurchaseAmount = 8, BurgerSell = 9 }

public enum EItemClass { ERROR = -1, FD = 1, CD = 2, GD = 3, TK = 4, AD = 5, CI = 6 }
