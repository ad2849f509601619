namespace BurgerCounter.Client;

/// <summary>
/// How the HTTP transport waits for a server and tries again: each attempt goes to the server's hosts in turn
/// (a host that refuses the connection gives way to the next at once), and a round in which none answered is
/// followed by a wait that doubles each time, with some jitter so that many games do not return together.
/// </summary>
public sealed record HttpRetry
{
    /// <summary>Rounds over the hosts before a call fails.</summary>
    public int Rounds { get; init; } = 3;

    /// <summary>The wait after the first round that reached no host; each later wait doubles, up to <see cref="MaxDelay"/>.</summary>
    public TimeSpan FirstDelay { get; init; } = TimeSpan.FromSeconds(0.5);

    public TimeSpan MaxDelay { get; init; } = TimeSpan.FromSeconds(4);

    /// <summary>How long a connection may take to open before the host counts as not answering.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>How long a call may take, from sending to the whole reply.</summary>
    public TimeSpan CallTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>How a wait between rounds is spent (the calling thread sleeps; tests record the waits instead).</summary>
    public Action<TimeSpan> Wait { get; init; } = Thread.Sleep;

    /// <summary>A number from 0 to 1 for the jitter.</summary>
    public Func<double> Jitter { get; init; } = Random.Shared.NextDouble;

    /// <summary>No waits and one round: operator commands and tools that report a failure at once.</summary>
    public static HttpRetry Once { get; } = new() { Rounds = 1 };

    /// <summary>The wait after round <paramref name="round"/> (1-based): the doubled delay, 80% to 120% of it.</summary>
    public TimeSpan DelayAfter(int round)
    {
        var doubled = FirstDelay.TotalMilliseconds * Math.Pow(2, Math.Max(0, round - 1));
        var capped = Math.Min(doubled, MaxDelay.TotalMilliseconds);
        return TimeSpan.FromMilliseconds(capped * (0.8 + 0.4 * Math.Clamp(Jitter(), 0, 1)));
    }
}
