namespace BurgerCounter.Game.Screens;

/// <summary>The lobby's top bar, as the screens see it: its counters are where claimed rewards fly to.</summary>
public interface ITopBar
{
    /// <summary>The counter of that name ("Gold", "Dia", "Ticket"), or null.</summary>
    RectTransform? Counter(string name);
}
