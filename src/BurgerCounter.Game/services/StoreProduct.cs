using System.Globalization;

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

    /// <summary>The store's price text, as the shop's rows show it too: "$1.99", "2,500원".</summary>
    public string localizedPriceString => PriceText(isoCurrencyCode == "KRW", localizedPrice);

    /// <summary>A store price in won ("1,200원") or in US dollars ("$0.99"): the shop's rows and the store sheet
    /// write it alike, in the store's currency whatever language the game is in.</summary>
    public static string PriceText(bool won, decimal amount)
        => won ? string.Format(CultureInfo.InvariantCulture, "{0:#,##0}원", amount) : string.Format(CultureInfo.InvariantCulture, "${0:#,##0.##}", amount);
}
