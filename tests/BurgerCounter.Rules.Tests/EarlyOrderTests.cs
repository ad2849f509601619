/*
 * Runs plays of the early map stages on fixed seeds and looks at the slots' requestFoods after
 * each Step. One test pools the orders of four seeds per stage and wants at least two different
 * ones; the other stops at the first order of stage 1 and compares it piece by piece.
 */
namespace BurgerCounter.Rules.Tests;

/// <summary>The first stages' orders, drawn from the shipped table for a new player, are not all the same burger.</summary>
public class EarlyOrderTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_first_stages_orders_vary_within_the_stages_ingredients(int stage)
    {
        var rules = ShippedContent.MapStage(stage);
        var orders = new HashSet<string>();
        for (int seed = 1; seed <= 4; seed++)
        {
            var play = new Play(ShippedContent.Setup(rules, seed));
            // The first guests of each slot, as they come in the play's first half minute.
            for (int t = 0; t < 30 * 60; t++)
            {
                play.Step();
                foreach (var slot in play.slots)
                    if (slot.requestFoods.Count > 0)
                    {
                        // The first and last pieces are left out of the range check: in the
                        // lesson's order below both are 1, outside 2 to NeedFood.
                        Assert.All(slot.requestFoods.Skip(1).SkipLast(1), f => Assert.InRange(f, 2, rules.NeedFood));
                        // Joining the pieces lets the set compare orders by content, so an order
                        // that stands for many ticks counts once.
                        orders.Add(string.Join(",", slot.requestFoods));
                    }
            }
        }
        Assert.True(orders.Count >= 2, $"stage {stage} orders only {string.Join(" | ", orders)}");
    }

    [Fact]
    public void The_lessons_guest_orders_the_three_piece_burger_its_steps_teach()
    {
        var rules = ShippedContent.MapStage(1);
        for (int seed = 1; seed <= 8; seed++)
        {
            var play = new Play(ShippedContent.Setup(rules, seed));
            Assert.True(play.DrinkLesson());
            PlaySlot? first = null;
            for (int t = 0; t < 10 * 60 && first == null; t++)
            {
                play.Step();
                first = play.slots.FirstOrDefault(s => s.requestFoods.Count > 0);
            }
            Assert.NotNull(first);
            Assert.True(first.isCoke);
            Assert.Equal([1, 2, 2, 2, 1], first.requestFoods);
        }
    }
}
