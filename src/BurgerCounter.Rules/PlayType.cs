namespace BurgerCounter.Rules;

/// <summary>A stage's game type: the goal and what ends the play. A raw value outside these reads as <see cref="TimeGold"/>.</summary>
public enum PlayType { StatMode = -100, NoStatMode = -200, TimeCount = 1, TimeGold = 2, CountCount = 3, CountGold = 4 }
