using System.Text.Json.Serialization;

namespace BurgerCounter.Game.Services;

/// <summary>A receipt's payload: the purchase data text and its signature.</summary>
[Serializable]
public sealed class PayloadData
{
    [JsonIgnore] public JsonData? JsonData;
    public string signature = "";
    public string json = "";

    /// <summary>Parses a payload text and then its purchase data; throws <see cref="System.Text.Json.JsonException"/> when either is not JSON.</summary>
    public static PayloadData FromJson(string text)
    {
        var payload = StoreJson.Parse<PayloadData>(text);
        payload.JsonData = StoreJson.Parse<JsonData>(payload.json);
        return payload;
    }
}
