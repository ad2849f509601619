using System.Text.Json.Serialization;

namespace BurgerCounter.Game;

[Serializable]
public sealed class AchieveData : CollectionType
{
    public int AchieveID;
    public int Title;
    public int RewardGroupID;
}
