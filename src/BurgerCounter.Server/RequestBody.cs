using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;

namespace BurgerCounter.Server;

/// <summary>A call's body read strictly: it is a JSON object, its text is UTF-8, no object names a key twice
/// and no string escapes half a surrogate pair. Anything else is refused before it reaches the service, whose
/// reads would otherwise fail on it halfway through a call.</summary>
internal static class RequestBody
{
    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false, MaxDepth = 64 };

    /// <summary>The parameters, or null when the body is not such an object.</summary>
    public static JsonObject? Parse(ReadOnlySpan<byte> utf8)
    {
        if (!Utf8.IsValid(utf8) || !EscapesAreText(utf8)) return null;
        try
        {
            var node = JsonNode.Parse(utf8, documentOptions: Strict) as JsonObject;
            // The object is built lazily: building it now meets a duplicate key here, not in the service.
            _ = node?.Count;
            return node;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Whether every escaped string and key decodes to text (an escaped lone surrogate does not).</summary>
    private static bool EscapesAreText(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = 64 });
        try
        {
            while (reader.Read())
                if (reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName && reader.ValueIsEscaped) _ = reader.GetString();
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return false;
        }
    }
}
