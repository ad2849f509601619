namespace BurgerCounter.Rules;

/// <summary>The play's one source of random draws (guest delays, looks, orders), replayable from its seed.</summary>
public sealed class PlayRandom
{
    private readonly Random random;

    public PlayRandom(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    public int Seed { get; }

    /// <summary>A whole number from min up to, not including, max (min when the range is empty).</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    /// <summary>A real number from min to max.</summary>
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);
}
