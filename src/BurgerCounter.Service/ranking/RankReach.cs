using BurgerCounter.Service.Storage;

namespace BurgerCounter.Service.Ranking;

/// <summary>
/// How a score change is counted and ordered; each storage counts in its own way. The SQLite file keeps what its
/// files have always held: one change counter per board period and one reach sequence for every board (its writers
/// queue on the file anyway). PostgreSQL, with many writers at once, takes the reach sequence from a sequence and
/// counts a board period's changes in <see cref="Shards"/> counters by account, so writers of one board seldom
/// wait on the same row; each entry keeps its shard and the count of its last change.
/// </summary>
internal abstract class RankReach
{
    public const int Shards = 16;

    public static int ShardOf(long account) => (int)(account % Shards);

    /// <summary>Whether changes are counted per shard: a kept order then cannot tell from a change's count whether it
    /// missed another, and reloads.</summary>
    public abstract bool Sharded { get; }

    /// <summary>What this count keeps beyond the common rank tables, added to the first step of the schema.</summary>
    public virtual string Schema => "";

    /// <summary>Writes the account's new score and counts the change.</summary>
    public abstract (long Seq, int Shard, long Version) Write(DbSession s, long board, string period, long account, long score);

    /// <summary>Reserves <paramref name="count"/> reach sequence numbers in order (bulk loads).</summary>
    public abstract long[] Reserve(DbSession s, int count);

    /// <summary>Adds one account "bulkN" per reserved sequence number, from <paramref name="firstIndex"/> on, each with
    /// its entry on the board (benchmarks and load tests); returns their account ids.</summary>
    public abstract long[] AddRanked(DbSession s, long board, string period, int firstIndex, long[] seqs, Func<int, long> score, DateTime now);
}
