using BurgerCounter.Engine;

namespace BurgerCounter.Game.Tests;

/// <summary>What a bot-driven play allocates once it is under way.</summary>
public class SteadyAllocationTests : GameplayTest
{
    [Fact]
    public void The_bots_turns_allocate_nothing_once_the_play_is_under_way()
    {
        var gm = Play(Row(2, 600, 1_000_000, need: 7, maxCount: 6));
        var bot = new PlayBot(Driver, 0.3f);
        long botBytes = 0;
        int taps = 0;
        for (int turn = 0; turn < 300; turn++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The bot's own work in a turn of its play: the game manager, its choice and the path's object.
            var action = GameObject.FindObjectOfType<GameManager>() == gm ? bot.NextTap(gm) : null;
            var target = action == null ? null : Driver.TryFind(action);
            if (turn >= 60) botBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            if (action != null && target is { activeInHierarchy: true }) { try { Driver.Tap(action); taps++; } catch (DriverException) { } }
            Driver.Frames(16);
        }
        Assert.False(gm.isGameEnd);
        Assert.True(taps > 200, $"{taps} taps");
        Assert.Equal(0, botBytes);
    }
}
