using System.Text.Json;

namespace BurgerCounter.Game.Services;

/// <summary>Reads and writes the store's records by exact field name: missing keys keep their defaults.</summary>
public static class StoreJson
{
    public static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public static T Parse<T>(string? text) where T : class
    {
        if (string.IsNullOrEmpty(text)) throw new JsonException("empty text");
        return JsonSerializer.Deserialize<T>(text, Options) ?? throw new JsonException("null");
    }

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);
}
