namespace BurgerCounter.Service.Ranking;

/// <summary>One entry as a list shows it: the player's inDate and nickname, the score, the 0-based index and whether a
/// replay stands behind it.</summary>
internal sealed record RankRow(string InDate, string Nickname, long Score, long Index, bool Replay);
