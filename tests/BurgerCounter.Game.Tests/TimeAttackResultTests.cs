/*
 * Opens the time-attack result popup with a chosen score and earlier best, after writing matching
 * bests into the user's rank data, and compares the popup's lines and marks with them.
 */
namespace BurgerCounter.Game.Tests;

/// <summary>The time-attack result's best lines and its new-best mark.</summary>
public class TimeAttackResultTests : GameplayTest
{
    private PopupBoxTimeAttackResult Show(EGameType mode, int score, int bestBefore)
    {
        var popup = PopupBox.Ins.Show(PopupBoxType.PopupBoxTimeAttackResult, new PopupBoxTimeAttackResultParam
        {
            canvasType = PopupCanvasType.Popup_Middle, eGameType = mode, Score = score, iBestBefore = bestBefore,
        })!.GetComponent<PopupBoxTimeAttackResult>()!;
        // Two frames pass so that the popup's texts and active flags are settled before the test
        // reads them.
        Host.Frames(2);
        return popup;
    }

    [Theory]
    [InlineData(EGameType.StatMode, 900, 500, true)]
    [InlineData(EGameType.StatMode, 500, 500, false)]
    [InlineData(EGameType.NoStatMode, 300, 500, false)]
    [InlineData(EGameType.NoStatMode, 0, 0, false)]
    public void The_result_shows_the_modes_bests_and_marks_only_a_score_above_the_old_best(EGameType mode, int score, int before, bool record)
    {
        var r = UserManager.Ins.rankData;
        (r.statScoreAll, r.statScoreMonth, r.noStatScoreAll, r.noStatScoreMonth) = (Math.Max(score, 1500), 1100, Math.Max(score, 700), 600);
        // Replaces the pair of the mode under test and leaves the other mode's pair different, so
        // a popup reading the wrong mode shows up. For NoStatMode with 300 against 500, its own
        // pair becomes 500 and 400, while the stat pair stays 1500 and 1100.
        if (mode == EGameType.StatMode) (r.statScoreAll, r.statScoreMonth) = (Math.Max(score, before), Math.Max(score, 400));
        else (r.noStatScoreAll, r.noStatScoreMonth) = (Math.Max(score, before), Math.Max(score, 400));
        var popup = Show(mode, score, before);
        Assert.Equal(JsonManager.Ins.Format(6412, Math.Max(score, before)), popup.txBestScore!.text);
        Assert.Equal(JsonManager.Ins.Format(6413, Math.Max(score, 400)), popup.txMonthScore!.text);
        Assert.Equal(record, popup.objNewRecord!.activeSelf);
        Assert.Equal(mode == EGameType.NoStatMode, popup.objModeNoStat!.activeSelf);
    }
}
