namespace BurgerCounter.Game.Tests;

/// <summary>The monthly reward brackets of the shipped reward table, as the rankings show them.</summary>
public class RankRewardTests : GameplayTest
{
    [Theory]
    [InlineData(1, 500)]
    [InlineData(3, 300)]
    [InlineData(100, 30)]
    [InlineData(101, 10)]
    [InlineData(5000, 10)]
    public void A_monthly_rank_takes_the_reward_of_its_range_and_beyond_a_hundred_the_catch_all_row(int rank, int diamonds)
    {
        var reward = UIRankContent.RewardOf(rank);
        Assert.NotNull(reward);
        Assert.Equal("FD", reward.ItemId);
        Assert.Equal(diamonds, reward.Count);
    }
}
