namespace BurgerCounter.Balance;

/// <summary>A whole campaign of one player over the map.</summary>
public sealed class CampaignResult
{
    public string Model { get; set; } = "";
    public int Seed { get; set; }
    public List<CampaignStage> Stages { get; set; } = new();

    /// <summary>The stage the player could not win within the tries a person would make; 0 when every stage was won.</summary>
    public int StuckAt { get; set; }
    public int Plays { get; set; }
}
