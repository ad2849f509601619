namespace BurgerCounter.Balance;

/// <summary>
/// One play to simulate. <see cref="Stage"/> names it: "12" a map stage, "A3" a special stage, "-100" or "-200"
/// a time-attack mode. An open play keeps the goal out of reach and runs longer (or with more guests), so that the
/// one play tells how any goal of that stage would have gone.
/// </summary>
public sealed class PlayJob
{
    public string Stage { get; set; } = "1";
    public PlayerModel Model { get; set; } = PlayerModel.Casual;
    public int Seed { get; set; }
    public Dictionary<int, int> Levels { get; set; } = new();
    public bool Open { get; set; }
    public List<int> Boosters { get; set; } = new();
}
