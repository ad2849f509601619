namespace BurgerCounter.Game.Backend;

/// <summary>The period the ranking screen shows.</summary>
public enum ERankTable { All = 0, Month = 1 }
