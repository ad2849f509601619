namespace BurgerCounter.Balance;

/// <summary>A worker's answer to one <see cref="WorkItem"/>.</summary>
public sealed class WorkReply
{
    public List<PlayResult>? Plays { get; set; }
    public CampaignResult? Campaign { get; set; }
    public string? Error { get; set; }
}
