namespace BurgerCounter.Game.Services;

/// <summary>The root of the purchase backup file.</summary>
[Serializable]
public sealed class PurchaseBackuSaveFileInfo
{
    public List<PurchaseBackupInfo> saveInfo = new();
}
