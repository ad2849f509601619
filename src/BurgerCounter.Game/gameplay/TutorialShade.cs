namespace BurgerCounter.Game.Gameplay;

/// <summary>One of the lesson's dark covers: a tap on it misses the pointed control and is told why.</summary>
public sealed class TutorialShade : Component, IPointerClickHandler
{
    public GameTutorial? tutorial;

    public void OnPointerClick(PointerEventData e) => tutorial?.OnWrongTap(e.position);
}
