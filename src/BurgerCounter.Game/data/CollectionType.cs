using System.Text.Json.Serialization;

namespace BurgerCounter.Game.Data;

/// <summary>A row that measures a collection counter against a target (achievements and daily quests).</summary>
[Serializable]
public class CollectionType
{
    public int CollectionType1;
    public double Value;

    [JsonIgnore]
    public CollectionType collectionType
    {
        get => new() { CollectionType1 = CollectionType1, Value = Value };
        set { }
    }

    public void CopyTo(ref CollectionType target)
    {
        target.CollectionType1 = CollectionType1;
        target.Value = Value;
    }
}
