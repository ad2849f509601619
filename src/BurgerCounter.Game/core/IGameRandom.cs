namespace BurgerCounter.Game.Core;

/// <summary>Random draws (of a play, of an advertisement, of a tip) that can be replayed from their seed.</summary>
public interface IGameRandom
{
    /// <summary>A whole number from min up to, not including, max.</summary>
    int Range(int min, int maxExclusive);
    /// <summary>A real number from min to max.</summary>
    float Range(float min, float max);
}
