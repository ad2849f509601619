/*
 * Plays a short stage to a win through the game's own objects and reads the result popup that
 * follows. Win does the playing and hands back the topmost popup, so the tests differ only in the
 * boosters passed and in what they check. Texts are compared with the game's string table and
 * sizes with the popup's constants, so a changed wording or height needs no change here.
 */
using BurgerCounter.Engine;
using BurgerCounter.Engine.UI;

namespace BurgerCounter.Game.Tests;

/// <summary>The win popup says what its figures count and what each star takes, and leaves no empty band.</summary>
public class ResultPopupTests : GameplayTest
{
    /// <summary>
    /// Gives the player one of each named booster before the play starts, since the play is started
    /// with them. One guest is seated and served, then the game is ended by hand, which leaves time
    /// on the clock.
    /// </summary>
    private PopupBoxGameResultWin Win(params int[] boosters)
    {
        foreach (var b in boosters) UserManager.Ins.itemInfo.itemCounts[DKey.Of(b)] = 1;
        var gm = Play(Row(1, 45, 1, need: 2), 1, boosters);
        HoldGuests();
        Seat(1, false, 1, 2, 1);
        Build(1, 2, 1);
        Serve(1);
        gm.OnClickGameEnd();
        Assert.True(Driver.WaitUntil(() => PopupBox.Ins.Top<PopupBoxGameResultWin>() != null, 3, "the win popup"));
        Host.Frames(2);
        return PopupBox.Ins.Top<PopupBoxGameResultWin>()!;
    }

    [Fact]
    public void The_counters_clock_stops_with_the_play_at_the_time_left_that_the_result_shows()
    {
        var win = Win();
        var gm = GameObject.FindObjectOfType<GameManager>()!;
        // The text has the form left/limit, so the part before the slash is the time left, as in
        // 30.5/45.
        var left = float.Parse(win.txValue0!.text.Split('/')[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(GameManager.ClockText(left), gm.txTime!.text);
        Host.Wait(2.5);
        Assert.Equal(GameManager.ClockText(left), gm.txTime.text);
    }

    [Fact]
    public void The_time_is_labelled_as_time_left_the_stars_say_what_they_take_and_the_earned_slots_sit_together()
    {
        var win = Win();
        Assert.Equal(JsonManager.Ins.GetString(GameStrings.TimeLeft), win.txValue0Caption!.text);
        Assert.Equal(JsonManager.Ins.GetString(170), win.txValue1Caption!.text);
        Assert.EndsWith("/45", win.txValue0!.text);
        var panel = win.openTarget!;
        for (int i = 1; i <= 3; i++) Assert.False(string.IsNullOrEmpty(panel.Find($"txStarNeed{i}")!.gameObject.GetComponent<Text>()!.text));
        // Gold and the first star's reward: two slots, centred under the stars, side by side.
        var shown = win.uiGameRewards.Where(r => r.objBack!.activeSelf).Select(r => r.objBack!.transform.WorldRect).ToList();
        Assert.Equal(2, shown.Count);
        float middle = panel.WorldRect.center.X;
        // The midpoint between the left edge of the first slot and the right edge of the second
        // must be the panel's centre, so slots from 100 to 300 need a centre of 200.
        Assert.Equal(middle, (shown[0].x + shown[1].xMax) / 2, 1);
        // No booster used: the boosters' row is gone and the panel closes up over it.
        Assert.False(win.objBoosters!.activeSelf);
        Assert.Equal(PopupBoxGameResultWin.PanelHeight - PopupBoxGameResultWin.BoosterRowHeight, panel.sizeDelta.Y, 1);
    }

    [Fact]
    public void Boosters_used_keep_their_row_with_only_their_marks()
    {
        var win = Win(2);
        Assert.True(win.objBoosters!.activeSelf);
        Assert.Equal(PopupBoxGameResultWin.PanelHeight, win.openTarget!.sizeDelta.Y, 1);
        Assert.True(win.objItem2!.activeSelf);
        Assert.False(win.objItem1!.activeSelf);
        // Without a booster the same text ends at /45; booster 2 adds its 20 as a suffix.
        Assert.EndsWith("(+20)", win.txValue0!.text);
    }
}
