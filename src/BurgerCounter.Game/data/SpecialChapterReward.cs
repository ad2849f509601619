namespace BurgerCounter.Game.Data;

[Serializable]
public sealed class SpecialChapterReward
{
    public string Chapter = "";
    public int RewardDia;
    /// <summary>String numbers of the chapter's theme name and its one-line pitch; 0 shows none.</summary>
    public int Title;
    public int Desc;
}
