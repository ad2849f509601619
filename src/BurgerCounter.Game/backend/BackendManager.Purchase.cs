using BurgerCounter.Client;
using BurgerCounter.Game.Services;

namespace BurgerCounter.Game.Backend;

public sealed partial class BackendManager
{
    /// <summary>Receipts whose credit is in the player's records but not yet saved: transaction id to backup entry uid.
    /// Every save carries them, in the same transaction as the credited records, until one is stored.</summary>
    private readonly Dictionary<string, string> creditedUnsaved = new(StringComparer.Ordinal);

    private int receiptsInFlight;

    public IReadOnlyCollection<string> UnsavedCreditedReceipts => creditedUnsaved.Keys;

    /// <summary>Has a store receipt validated and, when valid, credits its shop row (once: a receipt whose credit this
    /// run already holds is not credited again). <paramref name="done"/> gets the outcome.</summary>
    public void BuyItemPurchase(string receipt, PurchaseBackupInfo backupData, bool isBackup, Action<ECreditOutcome>? done = null)
    {
        Log.Info("BuyItemPurchase");
        receiptsInFlight++;
        Feedback.Busy(true);
        var description = string.Format("ShopUID: {0}", backupData.shopUID);
        Enqueue(c => c.ValidateStoreReceipt(receipt, description, false), reply =>
        {
            var outcome = OnReceiptReply(reply, backupData);
            if (--receiptsInFlight == 0) Feedback.Busy(false);
            done?.Invoke(outcome);
        });
    }

    private ECreditOutcome OnReceiptReply(BackendReply reply, PurchaseBackupInfo backupData)
    {
        if (reply.IsSuccess)
        {
            var transactionId = reply.Body?["transactionId"]?.GetValue<string>() ?? "";
            if (creditedUnsaved.ContainsKey(transactionId)) return ECreditOutcome.Credited;
            // The records already carry this credit (the service's database went back past its settlement): it is
            // settled with the next save, not credited again.
            if (transactionId.Length > 0 && coveredReceipts.Contains(transactionId))
            {
                creditedUnsaved[transactionId] = backupData.uid;
                PurchasingManager.Ins.KeepPending(backupData);
                SaveData();
                return ECreditOutcome.Credited;
            }
            return _BuyItem(backupData, transactionId) ? ECreditOutcome.Credited : ECreditOutcome.NothingToCredit;
        }
        Log.Warning(string.Format("BuyItemPurchase Fail : {0} {1} {2}", reply.StatusCode, reply.ErrorCode, reply.Message));
        // Credited to this account before: the entry has done its work. Another account's purchase stays in the
        // backup, so that the account which bought it can still restore it on this device.
        if (reply.ErrorCode == "ReceiptAlreadyUsed")
        {
            PurchasingManager.Ins.Settled(backupData, UserManager.Ins.nowTime);
            return ECreditOutcome.Settled;
        }
        if (reply.ErrorCode == "ReceiptSignatureInvalid") return ECreditOutcome.KeyRefused;
        return reply.StatusCode is "400" or "403" ? ECreditOutcome.Refused : ECreditOutcome.Failed;
    }

    /// <summary>Credits a validated purchase: the goods of its shop row, its purchase count, the toast and the save.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "the game's own name for this step")]
    public bool _BuyItem(PurchaseBackupInfo backupData, string transactionId = "")
    {
        var shop = JsonManager.Ins.GetJson<ShopData>().Find(s => s.UID == backupData.shopUID);
        var goods = shop == null ? new List<ShopGoodsInfo>() : JsonManager.Ins.GetJson<ShopGoodsInfo>().Where(g => g.GoodsID == shop.GoodsID).ToList();
        var user = UserManager.Ins;
        if (shop == null || goods.Count == 0)
        {
            if (shop != null) Log.Error("구매한 아이템 정보를 찾을수 없음!");
            user.aOnShopBuyAck.Clear();
            Feedback.Busy(false);
            return false;
        }
        user.shopInfos.RecordPurchase(shop.UID, user.nowTime);
        foreach (var g in goods) SaveItemClass(g.ItemId, g.Count);
        if (transactionId.Length > 0) creditedUnsaved[transactionId] = backupData.uid;
        Feedback.Tell(new BackendNotice(BackendNoticeKind.ItemsAdded));
        user.OnShopBuyAck.OnNext(shop.UID);
        SaveData();
        return true;
    }

    /// <summary>The receipts a save settles: every credited one, unless a claim table is held back from this save (its
    /// first row is still being inserted), since receipts settle only in the transaction that holds all their credit.</summary>
    private List<string> ReceiptsToSettle(HashSet<EGameData> heldBack) =>
        heldBack.Overlaps(ClaimTables) || heldBack.Contains(EGameData.ShopInfos) ? new List<string>() : creditedUnsaved.Keys.ToList();

    /// <summary>Settles, after a save that stored their credit, the receipts beyond the first transaction's share: in
    /// settle-only transactions of at most <see cref="TransactionLimits.MaxSettledReceipts"/>, queued in order.</summary>
    private void SettleStored(List<string> transactionIds)
    {
        foreach (var chunk in transactionIds.Chunk(TransactionLimits.MaxSettledReceipts))
        {
            var ids = chunk.ToList();
            Enqueue(c => c.TransactionWrite(Array.Empty<WriteItem>(), ids), reply =>
            {
                if (reply.IsSuccess) OnSettled(ids);
                else Log.Warning($"Settling {ids.Count} receipts failed ({reply.StatusCode} {reply.ErrorCode}); the next save settles them");
            });
        }
    }

    /// <summary>The receipts of a stored save are settled: they leave the unsaved set and the backup file.</summary>
    private void OnSettled(IEnumerable<string> transactionIds)
    {
        foreach (var id in transactionIds)
            if (creditedUnsaved.Remove(id, out var uid) && PurchasingManager.Ins.backupPurchaseData.TryGetValue(uid, out var entry))
                PurchasingManager.Ins.Settled(entry, UserManager.Ins.nowTime);
    }

    /// <summary>
    /// On a device whose service keeps its database here: every purchase settled in the last days is asked about again,
    /// since a restored backup may predate its settlement. One the service has settled stays settled; one it holds
    /// pending or does not know goes back to the backup file and is credited again (or only settled, when the records
    /// written back from the journal already carry it).
    /// </summary>
    private void RecheckSettledReceipts()
    {
        foreach (var entry in PurchasingManager.Ins.SettledEntries())
        {
            var description = string.Format("ShopUID: {0}", entry.shopUID);
            var receipt = entry.receiptStr;
            Enqueue(c => c.ValidateStoreReceipt(receipt, description, false), reply =>
            {
                if (!reply.IsSuccess)
                {
                    if (reply.ErrorCode != "ReceiptAlreadyUsed") Log.Warning($"A settled purchase could not be checked again ({reply.StatusCode} {reply.ErrorCode})");
                    return;
                }
                Log.Warning("A settled purchase is not settled in this database (restored from a backup?); it is settled again, and credited unless the records carry it");
                PurchasingManager.Ins.KeepPending(entry);
                OnReceiptReply(reply, entry);
            });
        }
    }
}
