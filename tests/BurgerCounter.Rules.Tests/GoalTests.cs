namespace BurgerCounter.Rules.Tests;

/// <summary>What ends a play by its game type, with nobody serving: the guest-count types end once their guests have
/// come and gone, the clock types when the clock runs out, and a raw type the rules do not know plays as gold on time.</summary>
public class GoalTests
{
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(99, false)]
    public void A_play_ends_on_its_guest_count_only_for_the_count_types(int gameType, bool byGuests)
    {
        // A minute on the clock for the clock types; for the count types, sixty guests of whom at most one may leave.
        var stage = new StageRules { Stage = 1, GameType = gameType, Value0 = 60, Value1 = 1, MaxFoodCount = 3, NeedFood = 3 };
        var play = new Play(ShippedContent.Setup(stage, 7));
        play.Begin();
        while (play.Outcome == null && play.Tick < RulesInfo.MaxTicks) play.Step();
        Assert.NotNull(play.Outcome);
        Assert.Equal(byGuests, play.currentTime > 0);
        if (byGuests) Assert.Equal(2, play.failGuest);
        else Assert.True(play.failGuest >= 2, $"only {play.failGuest} guests left before the clock ran out");
    }
}
