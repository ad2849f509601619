/*
 * Ties an item and its count to the RewardGroupID that AchieveData also carries.
 */
namespace BurgerCounter.Game.Data;

[Serializable]
public sealed class AchieveReward
{
    public int RewardGroupID;
    public string ItemId = "";
    public int Count;
}
