using BurgerCounter.Rules;

namespace BurgerCounter.Game.Gameplay;

public sealed partial class GameManager
{
    /// <summary>True while the scene plays a recorded play back instead of the player's own.</summary>
    public bool IsWatching => false;

    private void WatchEnded(PlayOutcome outcome)
    {
    }
}
