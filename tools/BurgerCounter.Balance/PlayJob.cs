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

    /// <summary>A well-mixed seed from a run number and a salt. Random(seed) draws nearly the same first numbers for
    /// neighbouring seeds, so seeds 1, 2, 3 … would not give independent plays.</summary>
    public static int Mix(int seed, string salt)
    {
        ulong z = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL;
        foreach (char c in salt) z = (z ^ c) * 0xBF58476D1CE4E5B9UL;
        z ^= z >> 31;
        z *= 0x94D049BB133111EBUL;
        z ^= z >> 29;
        return (int)(z & 0x7FFFFFFF);
    }
}
