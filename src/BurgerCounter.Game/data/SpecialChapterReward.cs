using System.Text.Json.Serialization;

namespace BurgerCounter.Game;

[Serializable]
public sealed class SpecialChapterReward
{
    public string Chapter = "";
    public int RewardDia;
}
