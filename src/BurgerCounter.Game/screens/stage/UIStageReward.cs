/*
 * Groups a star count with the texts, icon and star-off object of its reward.
 */
namespace BurgerCounter.Game.Screens.Stage;

[Serializable]
public sealed class UIStageReward
{
    public int iRewardCount;
    public Text? txStarCount;
    public Image? imgRewardIcon;
    public Text? txRewardCount;
    public GameObject? objStarOff;
}
