namespace BurgerCounter.Game.Gameplay;

/// <summary>The random draws of a play, so that a play can be replayed from its seed.</summary>
public interface IGameRandom
{
    /// <summary>A whole number from min up to, not including, max.</summary>
    int Range(int min, int maxExclusive);
    /// <summary>A real number from min to max.</summary>
    float Range(float min, float max);
}
