using System.Text.Json.Nodes;

namespace BurgerCounter.Game;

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
        if (beforeData is not PCollectionTypes b || b.collectionTypes.Count != collectionTypes.Count) return true;
        for (int i = 0; i < collectionTypes.Count; i++)
            if (collectionTypes[i].CollectionType1 != b.collectionTypes[i].CollectionType1 || collectionTypes[i].Value != b.collectionTypes[i].Value) return true;
        return false;
    }
}
