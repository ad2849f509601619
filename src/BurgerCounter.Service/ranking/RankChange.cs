namespace BurgerCounter.Service.Ranking;

/// <summary>A committed score write: the entry before (when there was one) and after, and the board version it made.</summary>
internal sealed record RankChange(long Board, string Period, long Account, (long Score, long Seq)? Old, (long Score, long Seq) New, long Version);
