namespace BurgerCounter.Game.Services;

/// <summary>A product of the store's catalogue: its id, what the store sheet shows, and the receipt of its purchase.</summary>
public sealed class StoreProduct
{
    public string id = "";
    public string title = "";
    public string isoCurrencyCode = "";
    public decimal localizedPrice;
    /// <summary>The receipt text of the purchase just completed; empty otherwise.</summary>
    public string receipt = "";

    /// <summary>The store's price text: "USD 1.99", "KRW 2,500".</summary>
    public string localizedPriceString => isoCurrencyCode + " " + localizedPrice.ToString(isoCurrencyCode == "KRW" ? "#,##0" : "#,##0.00", System.Globalization.CultureInfo.InvariantCulture);
}
