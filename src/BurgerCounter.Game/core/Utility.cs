using System.Text.Json;
using System.Text.Json.Serialization;

namespace BurgerCounter.Game.Core;

public static class Utility
{
    private static readonly JsonSerializerOptions CloneOptions = new()
    {
        IncludeFields = true,
        ReferenceHandler = ReferenceHandler.Preserve,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>
    /// A deep copy of a data record through a serialiser: the copy shares no object with the source.
    /// Nothing for nothing; serialisation failures go to the caller.
    /// </summary>
    public static T? DeepClone<T>(T? obj)
    {
        if (obj is null) return default;
        using var stream = new MemoryStream();
        JsonSerializer.Serialize(stream, obj, obj.GetType(), CloneOptions);
        stream.Position = 0;
        var copy = JsonSerializer.Deserialize(stream, obj.GetType(), CloneOptions);
        return copy is null ? default : (T)copy;
    }
}
