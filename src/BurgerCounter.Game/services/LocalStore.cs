using BurgerCounter.Client;

namespace BurgerCounter.Game.Services;

/// <summary>
/// The desktop's store. It sells the shop table's real-money products as consumables at the table's prices
/// in the store currency (setting "StoreCurrency": EN for US dollars, KR for won), asks the player to confirm
/// on a store sheet drawn by the game, and issues receipts signed with the receipt key, which the service
/// verifies. Setting "StoreFailure" (or the script verb "store") simulates the store's failures: "fail" (the
/// payment is declined after the sheet), "refuse" (the store will not start a purchase), "init" (the store
/// never becomes ready); "none" is the default.
/// </summary>
public sealed class LocalStore
{
    public const string FailureSetting = "StoreFailure";
    public const string CurrencySetting = "StoreCurrency";
    public static readonly string[] FailureModes = { "none", "fail", "refuse", "init" };

    private readonly LocalStoreReceiptSigner signer;
    private readonly string packageId;
    private readonly Dictionary<string, ShopData> catalogue = new(StringComparer.Ordinal);
    private IStoreListener? listener;

    public LocalStore(Settings settings, string receiptKey, string packageId)
    {
        signer = new LocalStoreReceiptSigner(receiptKey, () => DeviceClock.UtcNow);
        this.packageId = packageId;
        FailureMode = settings.Get(FailureSetting, "none");
        Korean = SellsInWon(settings);
    }

    /// <summary>Whether the store charges in won: its currency setting, else the device's language (the store's
    /// country, not the language the game is played in).</summary>
    public static bool SellsInWon(Settings settings)
    {
        var currency = settings.Get(CurrencySetting, "");
        return currency.Length > 0 ? currency.Equals("KR", StringComparison.OrdinalIgnoreCase) : Application.systemLanguage == SystemLanguage.Korean;
    }

    /// <summary>The price of a shop row in the store's currency (dollars to the cent).</summary>
    public static decimal PriceOf(ShopData row, bool won) => won ? row.Cost_KR : Math.Round((decimal)row.Cost_EN, 2);

    /// <summary>One of <see cref="FailureModes"/>.</summary>
    public string FailureMode { get; set; }

    /// <summary>Prices in won (KRW) rather than US dollars.</summary>
    public bool Korean { get; set; }

    public StoreSheet? Sheet { get; private set; }

    /// <summary>Takes the consumable products (the first row of each product id) and answers on the next frame.</summary>
    public void Initialize(IEnumerable<ShopData> rows, IStoreListener storeListener)
    {
        catalogue.Clear();
        foreach (var row in rows)
            if (!string.IsNullOrWhiteSpace(row.ProductID)) catalogue.TryAdd(row.ProductID, row);
        listener = storeListener;
        var failing = FailureMode == "init";
        Observable.NextFrame().Subscribe(_ =>
        {
            if (failing) storeListener.OnInitializeFailed("PurchasingUnavailable", "The store is not available on this device.");
            else storeListener.OnInitialized(this, this);
        });
    }

    public bool HasProduct(string productId) => catalogue.ContainsKey(productId);

    /// <summary>The product as the store sells it, or null when the catalogue lacks it.</summary>
    public StoreProduct? Product(string productId)
    {
        if (!catalogue.TryGetValue(productId, out var row)) return null;
        return new StoreProduct
        {
            id = productId,
            title = JsonManager.Ins.GetString(row.Title),
            isoCurrencyCode = Korean ? "KRW" : "USD",
            localizedPrice = PriceOf(row, Korean),
        };
    }

    /// <summary>Opens the store sheet for a product; throws when the store refuses to start a purchase.</summary>
    public void InitiatePurchase(string productId)
    {
        if (FailureMode == "refuse") throw new InvalidOperationException("The store could not start the purchase.");
        var l = listener ?? throw new InvalidOperationException("The store is not initialised.");
        var product = Product(productId);
        if (product == null)
        {
            Observable.NextFrame().Subscribe(_ => l.OnPurchaseFailed(new StoreProduct { id = productId }, StoreFailureReason.ProductUnavailable));
            return;
        }
        var image = catalogue[productId].ImagePath;
        Sheet = StoreSheet.Open(product, image, () => Confirm(l, product), () => l.OnPurchaseFailed(product, StoreFailureReason.UserCancelled));
    }

    private void Confirm(IStoreListener l, StoreProduct product)
    {
        if (FailureMode == "fail")
        {
            l.OnPurchaseFailed(product, StoreFailureReason.PaymentDeclined);
            return;
        }
        product.receipt = signer.Sign(product.id, packageId, currencyCode: product.isoCurrencyCode, price: product.localizedPrice);
        l.ProcessPurchase(product);
    }
}
