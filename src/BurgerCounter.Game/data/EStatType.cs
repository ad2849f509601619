/*
 * Numbers the stats from 1 to 10, leaving 0 undefined.
 */
namespace BurgerCounter.Game.Data;

public enum EStatType { Bread = 1, Meat = 2, Lettuce = 3, Tomato = 4, Cheese = 5, Onion = 6, Pickle = 7, Coke_Score = 8, Coke_Percent = 9, TimeAdd = 10 }
