namespace BurgerCounter.Game.Backend;

/// <summary>The leaderboards; a member's name is the ranking table's title.</summary>
public enum ERankType { StatScoreMonth = 1, StatScoreAll = 2, StageStarCount = 3, NoStatScoreMonth = 4, NoStatScoreAll = 5 }
