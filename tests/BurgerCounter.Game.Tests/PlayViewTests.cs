namespace BurgerCounter.Game.Tests;

/// <summary>The Game scene's view and the play's rules apart: redrawing the counters shows the play as the rules hold
/// it and never decides anything, whatever the counters read.</summary>
public class PlayViewTests : GameplayTest
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_refresh_of_the_counters_never_ends_a_play(int gameType)
    {
        var gm = Play(Row(gameType, gameType <= 2 ? 60 : 10, 5));
        // Far past every goal: only a rule may end the play for it, on the play's next step.
        gm.getGold = 500;
        gm.successGuest = 50;
        gm.UITextReflash();
        Assert.False(gm.isGameEnd);
        Assert.StartsWith("500", gm.txGold!.text);
        if (gameType == 1) Assert.Equal("50/5", gm.txSuccessCount!.text);
    }
}
