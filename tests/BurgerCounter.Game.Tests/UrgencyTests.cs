namespace BurgerCounter.Game.Tests;

/// <summary>A play's sense of urgency: the clock's bar drains and its last seconds turn red with a cue each second;
/// a waiting guest's face goes from calm to worried to cross as the patience runs down.</summary>
public class UrgencyTests : GameplayTest
{
    [Fact]
    public void The_last_seconds_turn_the_clock_red_and_the_guests_faces_follow_their_patience()
    {
        var gm = Play(Row(1, 25, 99));
        Assert.Equal(Palette.Brown, gm.txTime!.color);
        Assert.Equal(25, gm.sdTimeLeft!.maxValue, 1);
        Assert.False(gm.lowTimeShown);

        var box = gm.uIOrderBoxes.First(b => b.guestIndex == 1);
        Assert.True(Driver.WaitUntil(() => box.requestFoods.Count > 0, 5, "a guest"));
        Host.Frames(2);
        string calm = box.imgGuest!.sprite!.name;
        Assert.DoesNotContain("/", calm.Substring("Guest/".Length));
        Assert.True(Driver.WaitUntil(() => box.fRemainTime < RulesPatience * 0.45f, 15, "half the patience"));
        Host.Frames(2);
        Assert.Equal(calm + "/Worried", box.imgGuest.sprite!.name);
        Assert.True(Driver.WaitUntil(() => gm.currentTime <= GameManager.LowTimeSeconds, 20, "the last seconds"));
        Host.Frames(2);
        Assert.Equal(Palette.Red, gm.txTime.color);
        Assert.True(gm.lowTimeShown);
        Assert.Equal(gm.currentTime, gm.sdTimeLeft.value, 1);
        Assert.True(Driver.WaitUntil(() => box.requestFoods.Count == 0 || box.fRemainTime < RulesPatience * 0.2f, 10, "little patience"));
        if (box.requestFoods.Count > 0)
        {
            Host.Frames(2);
            Assert.Equal(calm + "/Cross", box.imgGuest.sprite!.name);
        }
    }

    private const float RulesPatience = BurgerCounter.Rules.RulesInfo.Patience;
}
