namespace BurgerCounter.Game.Data;

/// <summary>A special stage of a chapter.</summary>
[Serializable]
public sealed class SpecialStageData : StageRow
{
    public string Chapter = "";
}

// The chapter reward row belongs with the chapter's stage rows: both are read from the chapter table.
#pragma warning disable SA1402
/// <summary>The one-time diamonds of a chapter whose every star is collected, and its theme texts.</summary>
[Serializable]
public sealed class SpecialChapterReward
{
    public string Chapter = "";
    public int RewardDia;
    /// <summary>String numbers of the chapter's theme name and its one-line pitch; 0 shows none.</summary>
    public int Title;
    public int Desc;
}
#pragma warning restore SA1402
