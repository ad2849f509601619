using System.Text.Json;
using BurgerCounter.Game.Services;

namespace BurgerCounter.Game.Backend;

/// <summary>
/// Sells the shop's real-money products through the store. A completed purchase is first written to the
/// backup file "morvo/BackupPurchase.json" in the data folder, then sent for validation and crediting; the
/// shop's restore button re-sends what the backup holds. An entry leaves the backup once the service has
/// settled it: its crediting save was stored, or the service answers that it was credited before.
/// </summary>
public sealed class PurchasingManager : Singleton<PurchasingManager>, IStoreListener
{
    public const string BackupFolder = "morvo";
    public const string BackupFileName = "BackupPurchase.json";

    [NonSerialized] public LocalStore? storeController, extensionProvider;
    public bool isPurchasing;
    public int currentBuyShopUID = -1;
    public string currentBuyProductID = "";
    public readonly Subject<bool> onPurchaseResult = new();
    [NonSerialized] public OrderedDictionary<string, PurchaseBackupInfo> backupPurchaseData = new();
    [NonSerialized] private LocalStore? store;

    /// <summary>The store this run uses, made at the first store start-up.</summary>
    public LocalStore? Store => store;

    /// <summary>Whether store prices are in won: the store's currency, or the one it will have once it starts.</summary>
    public bool SellsInWon => store?.Korean ?? LocalStore.SellsInWon(BackendManager.Ins.Settings);

    public static string BackupPath => Path.Combine(Application.persistentDataPath, BackupFolder, BackupFileName);

    public void InitStore(List<ShopData> Infos)
    {
        Log.Info("InitStore");
        var settings = BackendManager.Ins.Settings;
        store ??= new LocalStore(settings, settings.GetOrCreateSecret("ReceiptKey"), settings.Get("PackageId", "com.burgercounter.game"));
        store.Initialize(Infos, this);
        Log.Info("InitStore Initialize");
        LoadPurchase();
    }

    public void OnInitialized(LocalStore controller, LocalStore extensions)
    {
        if (storeController != null && extensionProvider != null) return;
        storeController = controller;
        extensionProvider = extensions;
        currentBuyShopUID = -1;
        currentBuyProductID = "";
        Log.Info("IAP OnInitialized.!");
    }

    public void OnInitializeFailed(string reason, string? message)
    {
        isPurchasing = false;
        onPurchaseResult.OnNext(false);
        Log.Warning(message == null ? string.Format("IAP OnInitializeFailed : {0}", reason) : string.Format("IAP OnInitializeFailed : {0} // errorMsg : {1}", reason, message));
    }

    public void BuyItem(string productID, int shopUID)
    {
        Log.Info(string.Format("BuyItem: productID: {0}, shopUID: {1}, isPurchasing: {2}", productID, shopUID, isPurchasing ? "true" : "false"));
        if (storeController == null)
        {
            FailureEnding(GameStrings.StoreNotReady);
            return;
        }
        if (isPurchasing)
        {
            FailureEnding(GameStrings.PurchaseInProgress);
            return;
        }
        if (string.IsNullOrEmpty(productID) || !JsonManager.Ins.GetJson<ShopData>().Any(s => s.ProductID == productID))
        {
            isPurchasing = false;
            FailureEnding(GameStrings.ProductUnavailable);
            return;
        }
        currentBuyShopUID = shopUID;
        currentBuyProductID = productID;
        isPurchasing = true;
        Log.Info("BuyItem isPurchasing true");
        try
        {
            storeController.InitiatePurchase(productID);
        }
        catch (InvalidOperationException e)
        {
            Log.Error("Shop Open Error : " + e.Message);
            currentBuyShopUID = -1;
            currentBuyProductID = "";
            isPurchasing = false;
            FailureEnding(GameStrings.StoreUnavailable);
        }
    }

    /// <summary>The one-button failure dialog, then the end of every shop row's wait for a credit.</summary>
    private void FailureEnding(int stringId)
    {
        FailDialog(stringId);
        onPurchaseResult.OnNext(false);
        UserManager.Ins.aOnShopBuyAck.Clear();
    }

    public static void FailDialog(int stringId) => Dialogs.Message(JsonManager.Ins.GetString(stringId), tapOutsideCloses: true).Show();

    public bool ProcessPurchase(StoreProduct product)
    {
        isPurchasing = false;
        if (product == null)
        {
            Log.Warning("Attempted to process purchase with unknown product. Ignoring");
            return true;
        }
        if (string.IsNullOrEmpty(product.receipt))
        {
            Log.Warning("Attempted to process purchase with no receipt: ignoring");
            return true;
        }
        GooglePurchase receipt;
        try
        {
            receipt = GooglePurchase.FromJson(product.receipt);
        }
        catch (JsonException e)
        {
            Log.Error("ProcessPurchase: the store's receipt could not be read: " + e.Message);
            FailureEnding(GameStrings.PurchaseFailed);
            return true;
        }
        var entry = new PurchaseBackupInfo
        {
            uid = Guid.NewGuid().ToString("D"),
            shopUID = currentBuyShopUID,
            productID = currentBuyProductID,
            marketType = (int)EMarketType.AOS,
            isoCurrencyCode = product.isoCurrencyCode,
            localizedPrice = (uint)Math.Clamp(decimal.Truncate(product.localizedPrice), 0, uint.MaxValue),
            receiptJson = receipt.PayloadData?.json ?? "",
            signature = receipt.PayloadData?.signature ?? "",
            payload = receipt.Payload,
            receiptStr = product.receipt,
        };
        backupPurchaseData[entry.uid] = entry;
        SavePurchase();
        GFirebase.Ins.LogEvent(EFireBaseLog.purchase_shop.ToString());
        BackendManager.Ins.BuyItemPurchase(product.receipt, entry, false, outcome =>
        {
            // A fresh purchase that cannot be credited now stays in the backup; the player is told what to do.
            if (outcome == ECreditOutcome.Failed) FailDialog(GameStrings.PurchasePending);
            else if (outcome == ECreditOutcome.KeyRefused) FailDialog(GameStrings.ReceiptKeyRefused);
            else if (outcome is ECreditOutcome.Refused or ECreditOutcome.Settled) FailDialog(RefusedStringId);
        });
        currentBuyShopUID = -1;
        currentBuyProductID = "";
        return true;
    }

    /// <summary>"We could not verify this purchase": the service refused its receipt.</summary>
    public const int RefusedStringId = 6100;

    /// <summary>How long "purchase cancelled" stays before it goes by itself.</summary>
    public const float CancelNoteSeconds = 2f;

    public void OnPurchaseFailed(StoreProduct product, StoreFailureReason reason)
    {
        isPurchasing = false;
        currentBuyShopUID = -1;
        currentBuyProductID = "";
        onPurchaseResult.OnNext(false);
        if (reason == StoreFailureReason.UserCancelled)
        {
            // The player's own choice: said briefly, with nothing to confirm.
            var note = Dialogs.Message(JsonManager.Ins.GetString(GameStrings.PurchaseCancelled), tapOutsideCloses: true);
            note.closeAfterSeconds = CancelNoteSeconds;
            note.Show();
        }
        else FailDialog(GameStrings.PurchaseFailed);
        UserManager.Ins.LoadingSetActive(false, 0.5f, 10, true);
        Log.Info(string.Format("OnPurchaseFailed: FAIL. Product: '{0}', PurchaseFailureReason: {1}", product.id, reason));
    }

    /// <summary>Re-sends every backed-up purchase. When none is credited, the player learns why: a failure to reach the
    /// service (try later), a refused receipt, or nothing left to restore.</summary>
    public void ProcessBackupPurchase()
    {
        var entries = backupPurchaseData.Values.ToList();
        int left = entries.Count, credited = 0, failed = 0, refused = 0, keyRefused = 0;
        foreach (var entry in entries)
            BackendManager.Ins.BuyItemPurchase(entry.receiptStr, entry, false, outcome =>
            {
                if (outcome == ECreditOutcome.Credited) credited++;
                else if (outcome == ECreditOutcome.Failed) failed++;
                else if (outcome == ECreditOutcome.Refused) refused++;
                else if (outcome == ECreditOutcome.KeyRefused) keyRefused++;
                if (--left > 0) return;
                // A purchase refused for its key is told even when others went through: it stays here for support.
                if (keyRefused > 0) FailDialog(GameStrings.ReceiptKeyRefused);
                if (credited > 0 || keyRefused > 0) return;
                if (failed > 0) FailDialog(GameStrings.PurchasePending);
                else if (refused > 0) FailDialog(RefusedStringId);
                else Dialogs.Toast(GameStrings.NothingToRestore, PopupCanvasType.Popup_Top);
            });
    }

    /// <summary>Reads the backup file. A damaged file is set aside (nothing in it is lost) and its readable entries are kept.</summary>
    public void LoadPurchase()
    {
        var folder = Path.Combine(Application.persistentDataPath, BackupFolder);
        try
        {
            if (!Directory.Exists(folder))
            {
                Directory.CreateDirectory(folder);
                return;
            }
            var file = Path.Combine(folder, BackupFileName);
            if (!File.Exists(file)) return;
            var damaged = false;
            var read = ReadEntries(File.ReadAllText(file), ref damaged);
            foreach (var entry in read) backupPurchaseData[entry.uid] = entry;
            if (!damaged) return;
            var aside = AtomicFile.KeepAside(file);
            Log.Error($"The purchase backup file was damaged; kept as '{aside}', {read.Count} readable entries go on");
            SavePurchase();
            // The purchases read back can be restored in the shop; the rest stays in the file set aside, for support.
            PlayerNotices.Ins.Tell(JsonManager.Ins.Format(GameStrings.PurchaseBackupDamaged, Path.GetFileName(aside) ?? "", read.Count));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("LoadPurchase: " + e.Message);
        }
    }

    private static List<PurchaseBackupInfo> ReadEntries(string text, ref bool damaged)
    {
        var entries = new List<PurchaseBackupInfo>();
        JsonArray? list = null;
        try
        {
            list = Client.JsonText.Parse(text)?["saveInfo"] as JsonArray;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
        }
        if (list == null)
        {
            // Cut short or garbled: every entry that still stands whole is read back.
            damaged = true;
            list = WholeObjects(text);
        }
        foreach (var node in list)
        {
            try
            {
                var entry = node?.Deserialize<PurchaseBackupInfo>(StoreJson.Options);
                if (entry == null || string.IsNullOrEmpty(entry.uid) || string.IsNullOrEmpty(entry.receiptStr)) { damaged = true; continue; }
                entry.productID ??= "";
                entry.isoCurrencyCode ??= "";
                entry.receiptJson ??= "";
                entry.signature ??= "";
                entry.payload ??= "";
                entries.Add(entry);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
            {
                damaged = true;
            }
        }
        return entries;
    }

    /// <summary>The entry objects ({"uid": ...}) that stand whole anywhere in a damaged text.</summary>
    private static JsonArray WholeObjects(string text)
    {
        var found = new JsonArray();
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        var marker = "{\"uid\""u8;
        int at = 0;
        while (at < bytes.Length)
        {
            int i = bytes.AsSpan(at).IndexOf(marker);
            if (i < 0) break;
            int start = at + i;
            var reader = new Utf8JsonReader(bytes.AsSpan(start));
            try
            {
                using var doc = JsonDocument.ParseValue(ref reader);
                if (Client.JsonText.Parse(doc.RootElement.GetRawText()) is JsonObject o) found.Add(o);
                at = start + (int)reader.BytesConsumed;
            }
            catch (JsonException)
            {
                at = start + 1;
            }
        }
        return found;
    }

    /// <summary>Writes the whole backup atomically: a crash during the write leaves the old file or the new one.</summary>
    public void SavePurchase()
    {
        var info = new PurchaseBackuSaveFileInfo { saveInfo = backupPurchaseData.Values.ToList() };
        try
        {
            AtomicFile.WriteAllText(BackupPath, StoreJson.Write(info));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("SavePurchase: " + e.Message);
        }
    }

    public const string SettledFileName = "SettledPurchase.json";

    /// <summary>How long a settled purchase is kept for a restored backup that may predate its settlement.</summary>
    public static readonly TimeSpan KeepSettledFor = TimeSpan.FromDays(30);

    private static string SettledPath => Path.Combine(Application.persistentDataPath, BackupFolder, SettledFileName);

    [NonSerialized] private JsonArray? settled;

    /// <summary>The purchases settled lately ({transactionId, settledAt, entry}), kept apart from the backup file.</summary>
    private JsonArray SettledList()
    {
        if (settled != null) return settled;
        try
        {
            if (File.Exists(SettledPath))
            {
                // A file of another shape is kept aside for support rather than thrown on at every sign-in.
                settled = (Client.JsonText.Parse(File.ReadAllText(SettledPath)) as JsonObject)?["settled"] as JsonArray;
                if (settled == null)
                    Log.Warning("The settled purchases file has another shape; it was kept as " + AtomicFile.KeepAside(SettledPath));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning("The settled purchases could not be read: " + e.Message);
        }
        settled ??= new JsonArray();
        var cutoff = PlayerDates.Write(UserManager.Ins.nowTime - KeepSettledFor);
        foreach (var old in settled.Where(n => n is not JsonObject o || !IsText(o["transactionId"]) || !IsText(o["settledAt"]) || o["entry"] is not JsonObject
                     || string.CompareOrdinal((string?)o["settledAt"], cutoff) < 0).ToList())
            settled.Remove(old);
        return settled;
    }

    private static bool IsText(JsonNode? n) => n is JsonValue v && v.GetValueKind() == JsonValueKind.String;

    private void WriteSettled()
    {
        try { AtomicFile.WriteAllText(SettledPath, new JsonObject { ["settled"] = SettledList().DeepClone() }.ToJsonString()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error("SettledPurchase: " + e.Message); }
    }

    /// <summary>The transaction ids of the purchases settled lately.</summary>
    public IEnumerable<string> SettledTransactionIds => SettledList().Select(n => (string?)n?["transactionId"]).OfType<string>().ToList();

    /// <summary>The purchases settled lately, as backup entries.</summary>
    public List<PurchaseBackupInfo> SettledEntries() =>
        SettledList().Select(n => ReadEntry(n?["entry"])).OfType<PurchaseBackupInfo>().ToList();

    private static PurchaseBackupInfo? ReadEntry(JsonNode? entry)
    {
        try { return entry?.Deserialize<PurchaseBackupInfo>(StoreJson.Options); }
        catch (JsonException e) { Log.Warning("A settled purchase could not be read: " + e.Message); return null; }
    }

    /// <summary>The service settled this purchase in its database: it leaves the backup file and is kept a while apart,
    /// so that it can be sent again if that database is replaced by an older backup.</summary>
    public void Settled(PurchaseBackupInfo entry, DateTime now)
    {
        string id;
        try { id = GooglePurchase.FromJson(entry.receiptStr).TransactionID; }
        catch (JsonException) { id = ""; }
        var list = SettledList();
        foreach (var same in list.Where(n => (string?)n?["entry"]?["uid"] == entry.uid).ToList()) list.Remove(same);
        if (id.Length > 0)
        {
            list.Add(new JsonObject { ["transactionId"] = id, ["settledAt"] = PlayerDates.Write(now), ["entry"] = JsonNode.Parse(StoreJson.Write(entry)) });
            WriteSettled();
        }
        RemovePurchase(entry.uid);
    }

    /// <summary>A purchase the service's database does not hold settled goes back to the backup file until it is.</summary>
    public void KeepPending(PurchaseBackupInfo entry)
    {
        var list = SettledList();
        var same = list.Where(n => (string?)n?["entry"]?["uid"] == entry.uid).ToList();
        foreach (var n in same) list.Remove(n);
        if (same.Count > 0) WriteSettled();
        if (backupPurchaseData.ContainsKey(entry.uid)) return;
        backupPurchaseData[entry.uid] = entry;
        SavePurchase();
    }

    public void RemovePurchase(string uid)
    {
        if (!backupPurchaseData.Remove(uid)) return;
        SavePurchase();
    }
}
