namespace BurgerCounter.Game.Data;

[Serializable]
public sealed class SpecialChapterReward
{
    public string Chapter = "";
    public int RewardDia;
}
