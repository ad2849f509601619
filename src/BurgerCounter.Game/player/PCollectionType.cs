/*
 * One counter entry, a type number with a double value, that PCollectionTypes builds from list
 * elements and turns back into JSON through ToJson.
 */
namespace BurgerCounter.Game.Player;

[Serializable]
public sealed class PCollectionType
{
    public int CollectionType1;
    public double Value;

    public PCollectionType() { }

    public PCollectionType(JsonObject row) : this(new RowRead(row, "CollectionType.collectionTypes")) { }

    internal PCollectionType(RowRead r)
    {
        CollectionType1 = r.Int("CollectionType1");
        Value = r.Double("Value");
    }

    public JsonObject ToJson() => new() { ["CollectionType1"] = CollectionType1, ["Value"] = Value };
}
