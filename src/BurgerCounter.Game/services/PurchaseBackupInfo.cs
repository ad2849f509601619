namespace BurgerCounter.Game.Services;

/// <summary>One purchase the device has seen, kept in the backup file until the service has settled it.</summary>
[Serializable]
public sealed class PurchaseBackupInfo
{
    public string uid = "";
    public string productID = "";
    public int shopUID = -1;
    public int marketType = (int)EMarketType.AOS;
    public string isoCurrencyCode = "";
    public uint localizedPrice;
    public string receiptJson = "";
    public string signature = "";
    public string payload = "";
    public string receiptStr = "";
}
