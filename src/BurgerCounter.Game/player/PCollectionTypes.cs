/*
 * Wraps the counter list as one table row, so the row's identifier and version are read before the
 * list.
 */
namespace BurgerCounter.Game.Player;

/// <summary>The ever-growing collection counters.</summary>
[Serializable]
public sealed class PCollectionTypes : PTableRecord
{
    [Column("collectionTypes", Merge.Larger)] public List<PCollectionType> collectionTypes = new();

    public PCollectionTypes() { }

    public PCollectionTypes(JsonObject row) => ReadRow(row, nameof(EGameData.CollectionType));
}
