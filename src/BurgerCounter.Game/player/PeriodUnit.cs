namespace BurgerCounter.Game.Player;

/// <summary>The calendar unit of a <see cref="Merge.Period"/> field.</summary>
public enum PeriodUnit
{
    /// <summary>A UTC calendar day (the daily quests).</summary>
    Day,
    /// <summary>The attendance week, Monday to Sunday, named by its last day.</summary>
    Week,
}
