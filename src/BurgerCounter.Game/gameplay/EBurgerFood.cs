namespace BurgerCounter.Game.Gameplay;

/// <summary>Food numbers of a play: 1 the bun, 2 to 7 the ingredients, 8 the drink; 11 and 12 only name bun pictures.</summary>
public enum EBurgerFood { Bread_Bottom = 11, Bread_Top = 12, Tomato = 2, Meat = 3, Pickle = 4, Onion = 5, Lettuce = 6, Cheese = 7, Coke = 8 }
