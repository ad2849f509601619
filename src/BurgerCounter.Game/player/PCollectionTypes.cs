/*
 * Stores the counters as a list in one table row. Loading and writing delegate each element to
 * PCollectionType, while IsDifferent compares the elements itself.
 */
namespace BurgerCounter.Game.Player;

/// <summary>The ever-growing collection counters.</summary>
[Serializable]
public sealed class PCollectionTypes : PTableRecord
{
    public List<PCollectionType> collectionTypes = new();

    public PCollectionTypes() { }

    public PCollectionTypes(JsonObject row)
    {
        var r = new RowRead(row, nameof(EGameData.CollectionType));
        ReadInDate(r);
        collectionTypes = r.List("collectionTypes", x => new PCollectionType(x));
    }

    public override JsonObject FormatJsonData() => new()
    {
        ["collectionTypes"] = new JsonArray(collectionTypes.Select(c => (JsonNode?)c.ToJson()).ToArray()),
    };

    public override bool IsDifferent(PTableRecord? beforeData)
    {
        // The count check comes first so that the loop can index both lists safely.
        if (beforeData is not PCollectionTypes b || b.collectionTypes.Count != collectionTypes.Count) return true;
        // Entries are matched by position, so the same counters in another order count as a
        // change.
        for (int i = 0; i < collectionTypes.Count; i++)
            if (collectionTypes[i].CollectionType1 != b.collectionTypes[i].CollectionType1 || collectionTypes[i].Value != b.collectionTypes[i].Value) return true;
        return false;
    }
}
