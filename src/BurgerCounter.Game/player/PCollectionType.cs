/*
 * Holds one collection counter, paired with another device's by CollectionType1 in a merge, where
 * the larger Value is kept.
 */
namespace BurgerCounter.Game.Player;

[Serializable]
public sealed class PCollectionType
{
    [Column("CollectionType1", Merge.Key)] public int CollectionType1;
    [Column("Value", Merge.Larger)] public double Value;

    public PCollectionType() { }

    public PCollectionType(JsonObject row) => Fields.Read(this, new RowRead(row, "CollectionType.collectionTypes"));

    public JsonObject ToJson() => Fields.Write(this);
}
