namespace BurgerCounter.Client;

/// <summary>
/// The range of a leaderboard score that the game and the service agree on: the game keeps scores in 32-bit
/// fields, so the service takes no score it could not read back.
/// </summary>
public static class RankScores
{
    public const long Min = 0;
    public const long Max = int.MaxValue;

    public static bool InRange(long score) => score is >= Min and <= Max;
}
