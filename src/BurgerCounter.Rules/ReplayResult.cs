namespace BurgerCounter.Rules;

/// <summary>What the recording game saw at the play's last end: the outcome, its counters and the play's digest then.</summary>
public sealed record ReplayResult
{
    public bool? Won { get; init; }
    public int Gold { get; init; }
    public int Served { get; init; }
    public int Departed { get; init; }
    /// <summary>The play's digest at its last end (16 hex digits).</summary>
    public string Digest { get; init; } = "";
}
