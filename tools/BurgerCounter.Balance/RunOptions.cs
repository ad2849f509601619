namespace BurgerCounter.Balance;

/// <summary>How much a measurement plays.</summary>
public sealed class RunOptions
{
    public string DataFolder { get; set; } = "";
    public List<PlayerModel> Models { get; set; } = PlayerModel.All.ToList();
    public int CampaignSeeds { get; set; } = 4;
    public int StageSeeds { get; set; } = 30;
    public int SpecialSeeds { get; set; } = 30;
    public int TimeAttackSeeds { get; set; } = 12;
    public int Workers { get; set; } = WorkerPool.DefaultWorkers;

    /// <summary>Map stages to measure (all when empty).</summary>
    public HashSet<int> Stages { get; set; } = new();
    public bool Specials { get; set; } = true;
    public bool TimeAttack { get; set; } = true;

    /// <summary>Also play the slower models' stages with levels bought (the report's "What levels buy").</summary>
    public bool Upgrades { get; set; } = true;

    /// <summary>Every model plays the stages at the campaign levels of this model (its own campaign's when empty).</summary>
    public string LevelsFrom { get; set; } = "";

    /// <summary>Plays with the goal out of reach (for tuning).</summary>
    public bool Open { get; set; }

    /// <summary>The map stage whose campaign levels a special chapter is played with.</summary>
    public Dictionary<string, int> ChapterReference { get; set; } = new() { ["A"] = 14, ["B"] = 32, ["C"] = 50, ["D"] = 70 };
}
