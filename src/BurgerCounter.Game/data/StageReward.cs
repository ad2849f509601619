/*
 * Holds one item and its count for a stage-reward number.
 */
namespace BurgerCounter.Game.Data;

[Serializable]
public sealed class StageReward
{
    public int RewardID;
    public string ItemId = "";
    public int Count;
}
