namespace BurgerCounter.Service.Ranking;

/// <summary>A committed score write: the entry before (when there was one) and after, and the change count it made
/// (of the board period, or of its shard: see <see cref="RankReach"/>).</summary>
internal sealed record RankChange(long Board, string Period, long Account, (long Score, long Seq)? Old, (long Score, long Seq) New, int Shard, long Version);
