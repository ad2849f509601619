using BurgerCounter.Engine;
using BurgerCounter.Engine.UI;

namespace BurgerCounter.Game;

/// <summary>Food numbers of a play: 1 the bun, 2 to 7 the ingredients, 8 the drink; 11 and 12 only name bun pictures.</summary>
public enum EBurgerFood { Bread_Bottom = 11, Bread_Top = 12, Tomato = 2, Meat = 3, Pickle = 4, Onion = 5, Lettuce = 6, Cheese = 7, Coke = 8 }

/// <summary>One tappable food: its number, the picture it stacks, and how far above it the next piece sits.</summary>
[Serializable]
public sealed class UIFoodData
{
    public int foodNumber;
    public Sprite? sptFood;
    /// <summary>The bun entry only: the top bun that closes the burger.</summary>
    public Sprite? sptBread;
    public float movePosY;
}

[Serializable]
public sealed class UIGuestSprite
{
    public int guestNumber;
    public Sprite? sptGuest;
}

[Serializable]
public sealed class UIGameFoodButtons
{
    public int id;
    public Button? button;
}

/// <summary>The random draws of a play, so that a play can be replayed from its seed.</summary>
public interface IGameRandom
{
    /// <summary>A whole number from min up to, not including, max.</summary>
    int Range(int min, int maxExclusive);
    /// <summary>A real number from min to max.</summary>
    float Range(float min, float max);
}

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

    /// <summary>The seed for the next play when one was asked for (tests, scripted play); otherwise a fresh one.</summary>
    public static int? SeedForNextPlay { get => RunState.Current.seedForNextPlay; set => RunState.Current.seedForNextPlay = value; }

    public static SeededGameRandom ForNextPlay() => new(SeedForNextPlay ?? Environment.TickCount);
}
