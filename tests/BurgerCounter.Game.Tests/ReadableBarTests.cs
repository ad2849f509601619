/*
 * Measures slider fills in world units after layout has run, first on a bare bar and then on the
 * patience bars and the star row of the ready popup. Each test sets its values, lets frames pass
 * so the rectangles are up to date, and only then reads them through FillRect.
 */
using BurgerCounter.Engine;
using BurgerCounter.Engine.UI;

namespace BurgerCounter.Game.Tests;

/// <summary>Bars keep a fill one can read at any height, on the screens that use thin ones too.</summary>
public class ReadableBarTests : GameplayTest
{
    private static Rect FillRect(Slider bar) => bar.fillRect!.WorldRect;

    [Theory]
    [InlineData(18f)]
    [InlineData(22f)]
    [InlineData(40f)]
    public void A_bar_s_fill_keeps_its_share_of_the_height_and_stays_inside_its_track(float height)
    {
        var canvas = UiKit.Canvas("Canvas", 0).transform;
        var bar = UiKit.Bar(canvas, "bar", Anchor.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200, height), Palette.Green);
        bar.value = 1;
        Host.Frames(1);
        var track = bar.transform.WorldRect;
        var fill = FillRect(bar);
        // The inset is a share of the height taken off both top and bottom, so the fill keeps the
        // same proportion on a thin bar as on a tall one.
        Assert.Equal(height * (1 - 2 * UiKit.SliderInset), fill.height, 1);
        Assert.True(fill.x >= track.x && fill.xMax <= track.xMax && fill.y >= track.y && fill.yMax <= track.yMax, $"fill {fill} leaves track {track}");
        // Resized later, the insets follow the new height.
        bar.transform.sizeDelta = new System.Numerics.Vector2(200, height * 2);
        // The new size reaches the fill's rectangle only after a frame.
        Host.Frames(1);
        Assert.Equal(height * 2 * (1 - 2 * UiKit.SliderInset), FillRect(bar).height, 1);
    }

    [Fact]
    public void The_guests_patience_bars_are_readable_in_the_play()
    {
        var gm = Play();
        var box = Seat(1, false, 1, 2, 1);
        // Shown and filled by hand, so the measured width does not depend on how long the guest
        // has waited.
        box.sdRemainTime!.gameObject.SetActive(true);
        box.sdRemainTime.maxValue = 20;
        box.sdRemainTime.value = 20;
        Host.Frames(1);
        var fill = FillRect(box.sdRemainTime);
        Assert.True(fill.height >= 12, $"the patience fill is {fill.height:0.#} units tall");
        Assert.True(fill.width >= 100, $"the patience fill is {fill.width:0.#} units wide");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_ready_popup_s_star_row_shows_the_player_s_stars_on_a_readable_bar(int stars)
    {
        // The stars are added before the popup opens, so it has them when it fills its row.
        for (int i = 0; i < stars; i++) UserManager.Ins.stageData.AddStarCount(1);
        var row = JsonManager.Ins.GetJson<StageData>().Single(s => s.Stage == 1);
        PopupBox.Ins.Show(PopupBoxType.PopupBoxReadyStage, new PopupBoxReadyStageParam { canvasType = PopupCanvasType.Popup_Bottom, stageData = row });
        Host.Frames(3);
        var popup = PopupBox.Ins.Top<PopupBoxReadyStage>()!;
        var bar = popup.sdStageStar!;
        Assert.Equal(stars, bar.value);
        for (int i = 1; i <= 3; i++)
        {
            var mark = bar.transform.Find("Star" + i)!.gameObject.GetComponent<Image>()!;
            Assert.Equal(i <= stars ? "Star_On" : "Star_Off", mark.sprite!.name);
            // The "off" mark covers exactly the stars not yet earned: with 2 stars, only reward 3
            // has it.
            Assert.Equal(i > stars, popup.uiStageRewards.Single(r => r.iRewardCount == i).objStarOff!.activeSelf);
        }
        // Without stars the bar is at zero and there is no fill to read, so the height is checked
        // only from one star up.
        if (stars > 0) Assert.True(FillRect(bar).height >= 12, $"the star fill is {FillRect(bar).height:0.#} units tall");
    }
}
