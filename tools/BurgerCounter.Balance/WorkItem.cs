namespace BurgerCounter.Balance;

/// <summary>What a worker process is asked to do: a batch of plays, or a whole campaign.</summary>
public sealed class WorkItem
{
    public List<PlayJob>? Plays { get; set; }
    public PlayerModel? CampaignModel { get; set; }
    public int CampaignSeed { get; set; }
}
