namespace BurgerCounter.Game.Core;

public sealed class SeededGameRandom : IGameRandom
{
    private readonly Random random;

    public SeededGameRandom(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    public int Seed { get; }
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>The seed for the next play when one was asked for (tests, scripted play); otherwise a fresh one from the
    /// host's seed.</summary>
    public static int? SeedForNextPlay { get => RunState.Current.seedForNextPlay; set => RunState.Current.seedForNextPlay = value; }

    public static SeededGameRandom ForNextPlay() => new(SeedForNextPlay ?? EngineContext.Current.NextSeed());
}
