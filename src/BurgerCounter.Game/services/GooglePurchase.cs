using System.Text.Json.Serialization;

namespace BurgerCounter.Game.Services;

/// <summary>A store receipt in its Android layout: store, transaction id and a payload holding the signed purchase data.</summary>
[Serializable]
public sealed class GooglePurchase
{
    [JsonIgnore] public PayloadData? PayloadData;
    public string Store = "";
    public string TransactionID = "";
    public string Payload = "";

    /// <summary>Parses the receipt, then its payload and purchase data; throws <see cref="System.Text.Json.JsonException"/> on text that is not a receipt.</summary>
    public static GooglePurchase FromJson(string text)
    {
        var purchase = StoreJson.Parse<GooglePurchase>(text);
        purchase.PayloadData = PayloadData.FromJson(purchase.Payload);
        return purchase;
    }
}
