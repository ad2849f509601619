using BurgerCounter.Rules;

namespace BurgerCounter.Game.Core;

/// <summary>A recorded play for the Game scene to play back: the replay, whose play it is, and where leaving goes.</summary>
public sealed class WatchRequest
{
    public required Replay Replay { get; init; }
    /// <summary>Whose play it is and on which board, for the banner ("ChefBun · Time attack").</summary>
    public string Title { get; init; } = "";
    /// <summary>Leaving goes back to the lobby and opens the rankings again at this table and kind (the play was chosen there).</summary>
    public (int Table, int Kind)? BackToRanks { get; init; }
    /// <summary>Leaving quits the program (a replay file opened from the command line).</summary>
    public bool QuitOnLeave { get; init; }
}
