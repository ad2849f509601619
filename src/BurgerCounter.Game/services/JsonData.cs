namespace BurgerCounter.Game.Services;

/// <summary>The store's purchase data (the signed part of a receipt).</summary>
[Serializable]
public sealed class JsonData
{
    public string orderId = "";
    public string packageName = "";
    public string productId = "";
    public long purchaseTime;
    public int purchaseState;
    public string purchaseToken = "";
}
