/*
 * Adds an id, a title number and a reward group to the inherited counter target.
 */
namespace BurgerCounter.Game.Data;

[Serializable]
public sealed class AchieveData : CollectionType
{
    public int AchieveID;
    public int Title;
    public int RewardGroupID;
}
