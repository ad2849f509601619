namespace BurgerCounter.Balance;

/// <summary>
/// How one kind of player plays: seconds between taps while building, a pause to read each new order, a chance
/// per piece of tapping a wrong ingredient (the burger is then thrown away and built again), which guest to serve,
/// and what the player does around a play (boosters, continues).
/// </summary>
public sealed record PlayerModel
{
    public string Name { get; init; } = "casual";
    public double SecondsPerTap { get; init; } = 0.6;
    public double ThinkSeconds { get; init; } = 1.2;
    public double MistakeRate { get; init; } = 0.04;

    /// <summary>Relative spread of every tap and pause (the standard deviation of a log-normal factor).</summary>
    public double Spread { get; init; } = 0.25;

    public GuestChoice Choice { get; init; } = GuestChoice.Urgent;

    /// <summary>Continues on a lost play: 0 none, 1 the free advertisement continue, 2 that and the diamond continue when diamonds allow.</summary>
    public int Continues { get; init; }

    /// <summary>In a campaign, buy and take a booster from this many lost tries of a stage on (0: never).</summary>
    public int BoosterAfterLosses { get; init; }

    /// <summary>In a campaign, replay a freshly won stage for its stars while plays keep being won, up to this many stars.</summary>
    public int StarGoal { get; init; } = 1;

    public static readonly PlayerModel Casual = new()
    {
        Name = "casual", SecondsPerTap = 0.6, ThinkSeconds = 1.2, MistakeRate = 0.04, Continues = 1, BoosterAfterLosses = 3, StarGoal = 1,
    };

    public static readonly PlayerModel Good = new()
    {
        Name = "good", SecondsPerTap = 0.4, ThinkSeconds = 1.0, MistakeRate = 0.02, Continues = 1, BoosterAfterLosses = 3,
    };

    public static readonly PlayerModel Expert = new()
    {
        Name = "expert", SecondsPerTap = 0.25, ThinkSeconds = 0.5, MistakeRate = 0.01, Spread = 0.15,
    };

    public static readonly PlayerModel Slow = new()
    {
        Name = "slow", SecondsPerTap = 0.8, ThinkSeconds = 1.6, MistakeRate = 0.06, Continues = 2, BoosterAfterLosses = 2,
    };

    public static readonly PlayerModel Novice = new()
    {
        Name = "novice", SecondsPerTap = 1.0, ThinkSeconds = 2.0, MistakeRate = 0.08, Spread = 0.3, Choice = GuestChoice.Oldest, Continues = 2, BoosterAfterLosses = 2,
    };

    /// <summary>A steady pace: the same seconds for every tap, no time to read an order, no wrong pieces; the urgent guest first.
    /// Around a play it does what the casual player does. Such a player meets any threshold in tap speed head on, where the
    /// spread of a human-like model smooths it away.</summary>
    public static PlayerModel Steady(double secondsPerTap) => new()
    {
        Name = "steady" + secondsPerTap.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), SecondsPerTap = secondsPerTap,
        ThinkSeconds = 0, MistakeRate = 0, Spread = 0, Choice = GuestChoice.Oldest, Continues = 1, BoosterAfterLosses = 3, StarGoal = 1,
    };

    /// <summary>The human-like models, fastest first.</summary>
    public static IReadOnlyList<PlayerModel> HumanLike { get; } = new[] { Expert, Good, Casual, Slow, Novice };

    /// <summary>The steady paces, 0.6 to 1.0 s a tap.</summary>
    public static IReadOnlyList<PlayerModel> SteadyPaces { get; } = new[] { 0.6, 0.7, 0.8, 0.9, 1.0 }.Select(Steady).ToArray();

    public static IReadOnlyList<PlayerModel> All { get; } = HumanLike.Concat(SteadyPaces).ToArray();

    public bool IsSteady => Spread == 0 && ThinkSeconds == 0 && MistakeRate == 0;

    public static PlayerModel Named(string name)
        => All.FirstOrDefault(m => m.Name.Equals(name, StringComparison.OrdinalIgnoreCase))
           ?? throw new ArgumentException($"no player model '{name}' (known: {string.Join(", ", All.Select(m => m.Name))})");

    public string Describe() => $"{SecondsPerTap:0.##} s a tap, {ThinkSeconds:0.##} s to read an order, {MistakeRate:0%} wrong pieces, {Choice.ToString().ToLowerInvariant()} guest first";
}
