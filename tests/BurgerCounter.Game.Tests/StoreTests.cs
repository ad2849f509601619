/*
 * Drives purchases through the shop screen and checks their results in the player's goods, the
 * backup file on disk and the state saved by the service. A test usually signs in, sets
 * Transport.Before or Transport.After to watch, change or fail a request, then goes through
 * OpenDiaTab, Buy and ConfirmSheet. The order under test is: backup entry written, receipt
 * validated, diamonds credited, then a save carrying settleReceipts, whose success removes the
 * entry. Recover presses restore for entries still there. Restart followed by Login is a new start
 * of the game over the same files.
 */
using System.Text.Json.Nodes;
using BurgerCounter.Client;
using BurgerCounter.Engine;
using R3;
using Op = BurgerCounter.Client.BackendOperations;

namespace BurgerCounter.Game.Tests;

/// <summary>Store purchases from the shop: the store sheet, the backup file, validation and crediting, failures and recovery.</summary>
public class StoreTests : ShopTest
{
    /// <summary>
    /// Shop ids, which differ from the store's product ids: shop id 11 goes with
    /// "com.burgercounter.dia_60" and credits 60 diamonds. The same number ends up in an entry's
    /// shopUID and in the purchase ack.
    /// </summary>
    private const int Dia60 = 11, Dia330 = 12, StarterPack = 1;

    private void OpenDiaTab()
    {
        OpenShop();
        Tab(EShopTab.Dia);
    }

    /// <summary>
    /// Needs the shop to be open, because the button's path lies under it. The queued calls are
    /// answered before returning, so a caller can check goods, toast and dialog right away.
    /// </summary>
    private void Recover()
    {
        Driver.Tap($"{Shop}/btRecovery");
        AnswerQueuedCalls();
    }

    /// <summary>
    /// Tells a crediting save from other writes by its settleReceipts array. The operation is
    /// tested first, so the parameter is looked up on writes alone, and a null there does not
    /// match.
    /// </summary>
    private static bool IsSettle(BackendRequest r) => r.Operation == Op.TransactionWrite && r.Parameters["settleReceipts"] is JsonArray;

    [Fact]
    public void A_diamond_pack_bought_on_the_store_sheet_is_backed_up_first_credited_once_and_settled()
    {
        Login();
        string? backupAtValidation = null, receiptSent = null;
        // A null return lets the request go on to the service, while a returned BackendReply takes
        // the place of its answer. This hook only watches: reading the file at the moment
        // validation is sent is what proves the entry was written before it.
        Transport.Before = r =>
        {
            if (r.Operation != Op.ValidateStoreReceipt) return null;
            backupAtValidation = File.ReadAllText(PurchasingManager.BackupPath);
            receiptSent = r.Parameters["receipt"]!.GetValue<string>();
            return null;
        };
        // Collects the shop ids announced by OnShopBuyAck, so a purchase announced twice would
        // show as [11, 11] instead of [11].
        var acks = new List<int>();
        using var _ = User.OnShopBuyAck.Subscribe(acks.Add);
        OpenDiaTab();
        Buy(Dia60);
        Assert.Equal(Text(4011), Driver.GetText(Sheet + "/Product/txTitle"));
        Assert.Equal("$0.99", Driver.GetText(Sheet + "/Product/txPrice"));
        ConfirmSheet();

        Assert.Equal(60, User.goodsInfo.CashDia);
        Assert.Equal(60, User.GetCollectionValue(ECollectionType.DiaGet));
        Assert.Equal(1, Record(Dia60)!.buyCount);
        Assert.Equal([Dia60], acks);
        Assert.Equal(Text(186), ToastText());
        // This list holds subscriptions waiting for a purchase's ack. One left behind would also
        // react to the next purchase.
        Assert.Empty(User.aOnShopBuyAck);
        Assert.Contains("\"event\":\"purchase_shop\"", File.ReadAllText(Path.Combine(DataFolder, GFirebase.AnalyticsFile)));

        // The entry was on disk, in the file's layout, before the crediting request went out.
        Assert.NotNull(backupAtValidation);
        // The text itself is checked, not just the parsed object, so a change in the root name,
        // the first key or the spacing fails here.
        Assert.StartsWith("{\"saveInfo\":[{\"uid\":", backupAtValidation);
        var keys = ((JsonObject)JsonNode.Parse(backupAtValidation)!["saveInfo"]![0]!).Select(p => p.Key);
        // Sequence equality includes the order, so adding, renaming or moving a field of the entry
        // breaks this check.
        Assert.Equal(["uid", "productID", "shopUID", "marketType", "isoCurrencyCode", "localizedPrice", "receiptJson", "signature", "payload", "receiptStr"], keys);
        var entry = StoreJson.Parse<PurchaseBackuSaveFileInfo>(backupAtValidation).saveInfo.Single();
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", entry.uid);
        // The $0.99 on the sheet is stored as 0: localizedPrice is a whole number, and the cents
        // are dropped rather than rounded up to 1.
        Assert.Equal((Dia60, "com.burgercounter.dia_60", 20, "USD", 0u), (entry.shopUID, entry.productID, entry.marketType, entry.isoCurrencyCode, entry.localizedPrice));
        Assert.Equal(receiptSent, entry.receiptStr);
        // The receipt is nested: its Payload is text that holds the purchase json and the
        // signature. The entry keeps both the whole receipt and these parts, and they must agree.
        var receipt = GooglePurchase.FromJson(entry.receiptStr);
        Assert.Equal(receipt.Payload, entry.payload);
        Assert.Equal((receipt.PayloadData!.json, receipt.PayloadData.signature), (entry.receiptJson, entry.signature));
        Assert.Equal(("com.burgercounter.dia_60", "com.burgercounter.game", 0), (receipt.PayloadData.JsonData!.productId, receipt.PayloadData.JsonData.packageName, receipt.PayloadData.JsonData.purchaseState));

        // Its crediting save settled it: the entry left the backup, and the service credits it to nobody again.
        Assert.Empty(BackupOnDisk());
        Assert.Empty(BackendManager.Ins.UnsavedCreditedReceipts);
        Assert.Equal(60L, (long)SavedGoods()["CashDia"]!);
        // Asks the service directly, past the game's own bookkeeping, so the refusal shows that
        // the receipt is marked as used on the service's side too.
        Assert.Equal("ReceiptAlreadyUsed", BackendManager.Ins.Client!.ValidateStoreReceipt(entry.receiptStr, "ShopUID: 11").ErrorCode);

        Host.Wait(1.2);
        Recover();
        Assert.Equal(Text(154), ToastText());
        Assert.Equal(60, User.goodsInfo.CashDia);
    }

    [Fact]
    public void Won_prices_are_kept_whole_and_dollar_prices_lose_their_cents_in_the_backup()
    {
        Login();
        PurchasingManager.Ins.Store!.Korean = true;
        OpenShop();
        Buy(StarterPack);
        Assert.Equal("3,300원", Driver.GetText(Sheet + "/Product/txPrice"));
        // Validation is made to fail for both purchases, because a settled entry would leave the
        // backup and there would be no stored price to read.
        Transport.Before = r => r.Operation == Op.ValidateStoreReceipt ? BackendReply.Fail("503", "TransportError", "down") : null;
        ConfirmSheet();
        Assert.Equal(Text(192), TakeDialog());
        PurchasingManager.Ins.Store.Korean = false;
        Tab(EShopTab.Dia);
        Buy(15);
        ConfirmSheet();
        Assert.Equal(Text(192), TakeDialog());
        // "3,300원" becomes 3300 in full, while the dollar price keeps only its 49 whole dollars.
        // Entries are expected in the order of purchase.
        Assert.Equal([("KRW", 3300u), ("USD", 49u)], BackupOnDisk().Select(e => (e.isoCurrencyCode, e.localizedPrice)));
    }

    /// <summary>
    /// The first value picks the setup and the steps in the theory below. An entry is left only
    /// where the payment went through but validation did not, since that purchase can still be
    /// restored; a purchase stopped earlier leaves 0.
    /// </summary>
    public static TheoryData<string, int, int> Failures => new()
    {
        // case, the dialog's string, backup entries left
        { "cancel", 187, 0 },
        { "tap outside the sheet", 187, 0 },
        { "payment declined", 188, 0 },
        { "a purchase already under way", 189, 0 },
        { "unknown product id", 190, 0 },
        { "store refuses to start", 191, 0 },
        { "validation unreachable", 192, 1 },
        { "store never ready", 193, 0 },
        { "tampered receipt", GameStrings.ReceiptKeyRefused, 1 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Store_failures_show_their_text_and_credit_nothing(string kind, int stringId, int entriesLeft)
    {
        // A store that never gets ready has to be asked for at sign-in, while the other store
        // failures are set afterwards through FailureMode.
        Login(storeFailure: kind == "store never ready" ? "init" : null);
        var store = PurchasingManager.Ins.Store!;
        if (kind == "payment declined") store.FailureMode = "fail";
        if (kind == "store refuses to start") store.FailureMode = "refuse";
        if (kind == "validation unreachable")
            Transport.Before = r => r.Operation == Op.ValidateStoreReceipt ? BackendReply.Fail("503", "TransportError", "The backend service could not be reached.") : null;
        // Changes the receipt on its way to the service, after the backup was written, so the
        // entry on disk still holds the untouched one.
        if (kind == "tampered receipt")
            Transport.Before = r =>
            {
                if (r.Operation != Op.ValidateStoreReceipt) return null;
                // The purchase data now claims the biggest pack; its signature is still the small one's.
                var outer = JsonNode.Parse(r.Parameters["receipt"]!.GetValue<string>())!.AsObject();
                // Payload is JSON text inside JSON, so it has to be parsed on its own, changed,
                // and written back as text at both levels.
                var payload = JsonNode.Parse(outer["Payload"]!.GetValue<string>())!.AsObject();
                // Turns "com.burgercounter.dia_60" into "com.burgercounter.dia_4000" inside the
                // signed text. The signature is left alone and so no longer fits.
                payload["json"] = payload["json"]!.GetValue<string>().Replace("dia_60", "dia_4000");
                outer["Payload"] = payload.ToJsonString();
                r.Parameters["receipt"] = outer.ToJsonString();
                return null;
            };
        OpenDiaTab();
        if (kind == "unknown product id")
        {
            // Adds a subscription by hand so that the empty check after BuyItem means something: a
            // purchase refused at once must also drop whoever waits for its ack.
            User.aOnShopBuyAck.Add(User.OnShopBuyAck.Subscribe(_ => { }));
            PurchasingManager.Ins.BuyItem("com.burgercounter.dia_999999", Dia60);
            Assert.Empty(User.aOnShopBuyAck);
        }
        else Buy(Dia60);
        switch (kind)
        {
            case "cancel": Driver.Tap(Sheet + "/btCancel"); break;
            case "tap outside the sheet": Driver.Tap(StoreSheet.CanvasName + "/Dim"); break;
            case "a purchase already under way":
                // The sheet for the first pack is still open, so this second purchase has to be
                // turned away without disturbing the first.
                PurchasingManager.Ins.BuyItem("com.burgercounter.dia_330", Dia330);
                Host.Frames(2);
                // The dialog opens under the store sheet, which stays for the purchase under way; only that one is credited.
                Assert.Equal(Text(stringId), PopupBox.Ins.Top<PopupBoxYes>()!.desc!.text);
                ConfirmSheet();
                Assert.Equal(60, User.goodsInfo.CashDia);
                Assert.Null(Record(Dia330));
                // Leaves before the common checks, because here one purchase does succeed and
                // those checks expect no credit and no record.
                return;
            // These failures come before any sheet could be confirmed, so there is nothing to
            // press.
            case "unknown product id" or "store refuses to start" or "store never ready": break;
            default: ConfirmSheet(); break;
        }
        Host.Frames(2);
        Assert.Equal(Text(stringId), TakeDialog());
        // The flag has to drop after a failure too, so that the player can try again.
        Assert.False(PurchasingManager.Ins.isPurchasing);
        AnswerQueuedCalls();
        Assert.Equal(0, User.goodsInfo.CashDia);
        Assert.Null(Record(Dia60));
        Assert.Null(GameObject.Find(StoreSheet.CanvasName));
        // The file and the list in memory are checked separately, since they must agree: restoring
        // after a new start depends on the file.
        Assert.Equal(entriesLeft, BackupOnDisk().Count);
        Assert.Equal(entriesLeft, PurchasingManager.Ins.backupPurchaseData.Count);
    }

    [Fact]
    public void A_cancelled_purchase_is_said_briefly_and_goes_by_itself_while_a_failure_waits_for_its_ok()
    {
        Login();
        OpenDiaTab();
        Buy(Dia60);
        Driver.Tap(Sheet + "/btCancel");
        Host.Frames(2);
        // Only looks at the dialog and does not take it, because it has to go by itself once
        // CancelNoteSeconds have passed.
        Assert.Equal(Text(187), PopupBox.Ins.Top<PopupBoxYes>()?.desc?.text);
        Host.Wait(PurchasingManager.CancelNoteSeconds + 0.2);
        Assert.Null(PopupBox.Ins.Top<PopupBoxYes>());
        Assert.False(PurchasingManager.Ins.isPurchasing);

        PurchasingManager.Ins.Store!.FailureMode = "fail";
        Buy(Dia60);
        ConfirmSheet();
        // The same wait that removed the cancel note must leave this dialog standing, so it can
        // still be taken on the next line.
        Host.Wait(PurchasingManager.CancelNoteSeconds + 0.2);
        Assert.Equal(Text(188), TakeDialog());
    }

    [Fact]
    public void Restore_credits_a_purchase_whose_validation_failed_once_and_then_has_nothing_left()
    {
        Login();
        Transport.Before = r => r.Operation == Op.ValidateStoreReceipt ? BackendReply.Fail("503", "TransportError", "down") : null;
        OpenDiaTab();
        Buy(Dia60);
        ConfirmSheet();
        Assert.Equal(Text(192), TakeDialog());
        Assert.Single(BackupOnDisk());
        // Restoring while validation still fails gives the same text again and must not use up the
        // entry, or the next restore would find nothing to credit.
        Recover();
        Assert.Equal(Text(192), TakeDialog());

        Transport.Before = null;
        Recover();
        Assert.Equal(60, User.goodsInfo.CashDia);
        Assert.Equal(1, Record(Dia60)!.buyCount);
        Assert.Equal(Text(186), ToastText());
        Assert.Empty(BackupOnDisk());
        Host.Wait(1.2);
        Recover();
        Assert.Equal(Text(154), ToastText());
        Assert.Equal(60, User.goodsInfo.CashDia);
    }

    [Fact]
    public void Restoring_a_purchase_whose_crediting_save_failed_credits_nothing_twice()
    {
        Login();
        // Validation succeeds and only the save that settles the receipt fails, so the diamonds
        // are credited in memory while nothing is stored.
        Transport.Before = r => IsSettle(r) ? BackendReply.Fail("503", "TransportError", "down") : null;
        OpenDiaTab();
        Buy(Dia60);
        ConfirmSheet();
        Assert.Equal(60, User.goodsInfo.CashDia);
        // The credited receipt waits here until a save carrying it succeeds. That is how a restore
        // in the same run can tell that the credit was already given.
        Assert.Single(BackendManager.Ins.UnsavedCreditedReceipts);
        // The service still has the receipt pending, so it accepts it again; this run already holds its credit.
        Recover();
        Assert.Equal(60, User.goodsInfo.CashDia);
        Assert.Equal(1, Record(Dia60)!.buyCount);
        Assert.Single(BackupOnDisk());

        Transport.Before = null;
        // With the failure lifted, an ordinary save takes the waiting receipt along, and its
        // success clears both this list and the backup entry.
        BackendManager.Ins.SaveData();
        AnswerQueuedCalls();
        Assert.Empty(BackendManager.Ins.UnsavedCreditedReceipts);
        Assert.Empty(BackupOnDisk());
        Assert.Equal(60L, (long)SavedGoods()["CashDia"]!);
        Assert.Equal(1, Record(Dia60)!.buyCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_purchase_made_after_the_last_backup_comes_back_when_the_damaged_save_is_restored(bool journalKept)
    {
        Login();
        // This start backs the save up; the purchase after it is only in the live database.
        Restart();
        Login();
        OpenDiaTab();
        Buy(Dia60);
        ConfirmSheet();
        Assert.Equal(60, User.goodsInfo.CashDia);
        Assert.Empty(BackupOnDisk());

        // The client and the service are both closed first, so the database file is no longer in
        // use when it is overwritten.
        BackendManager.Ins.ShutDown();
        Server.Dispose();
        var database = Path.Combine(DataFolder, "backend.db");
        var bytes = File.ReadAllBytes(database);
        // Overwriting the first 100 bytes is enough to make the next start of the service throw,
        // which the test checks before it restores.
        Array.Fill(bytes, (byte)0xA5, 0, 100);
        File.WriteAllBytes(database, bytes);
        // In the second run the save journal is gone as well, so the purchase has to come back
        // without it.
        if (!journalKept) File.Delete(Path.Combine(DataFolder, SaveJournal.FileName));
        Restart();
        Assert.Throws<BackendUnavailableException>(() => Server.Start());
        ((IBackendRecovery)Server).RestoreBackup(((IBackendRecovery)Server).UsableBackup!.Value.Name);

        Login();
        // The restored database is older than the purchase, so these 60 diamonds come from what
        // the device keeps outside it.
        Assert.Equal(60, User.goodsInfo.CashDia);
        Assert.Equal(1, Record(Dia60)!.buyCount);
        Assert.Equal(60L, (long)SavedGoods()["CashDia"]!);
        Assert.Empty(BackendManager.Ins.UnsavedCreditedReceipts);
        Host.Wait(3.1);
        OpenDiaTab();
        Recover();
        Assert.Equal(Text(154), ToastText());
        Assert.Equal(60, User.goodsInfo.CashDia);

        // One more start shows that the recovered credit was stored and is not added again: still
        // 60, not 120.
        Restart();
        Login();
        Assert.Equal(60, User.goodsInfo.CashDia);
    }

    [Fact]
    public void A_purchase_the_current_key_refuses_stays_in_the_backup_and_the_player_is_told()
    {
        Login();
        Transport.Before = r => r.Operation == Op.ValidateStoreReceipt ? BackendReply.Fail("503", "TransportError", "down") : null;
        OpenDiaTab();
        Buy(Dia60);
        ConfirmSheet();
        TakeDialog();
        Assert.Single(BackupOnDisk());

        // The keys file was lost: this start's service has a receipt key made anew.
        Restart();
        // The receipt in the backup was made under the earlier key, so the service now refuses it.
        // The text differs from the 192 of an unreachable service, and the entry stays.
        Login(receiptKey: "a-key-made-after-the-old-one-was-lost");
        OpenDiaTab();
        Recover();
        Assert.Equal(Text(GameStrings.ReceiptKeyRefused), TakeDialog());
        Assert.Single(BackupOnDisk());
        Assert.Equal(0, User.goodsInfo.CashDia);
    }

    [Fact]
    public void A_damaged_or_lost_keys_file_is_told_to_the_player()
    {
        var user = Path.Combine(DataFolder, "settings.json");
        var keys = Path.Combine(DataFolder, Settings.KeysFileName);
        // Creating a secret first writes a real keys file, which the garbage then replaces.
        // Reading it again sets it aside, and KeysSetAsideAs gives the name used in the notice.
        new Settings(null, user).GetOrCreateSecret("ReceiptKey");
        File.WriteAllText(keys, "garbage");
        var damaged = new Settings(null, user);
        BackendManager.TellKeyProblems(damaged);
        Assert.Contains("Player notice: " + JsonManager.Ins.Format(GameStrings.KeysSetAside, Path.GetFileName(damaged.KeysSetAsideAs!)), Logs);

        // Missing on a first start says nothing; missing on a device that holds an account is told.
        File.Delete(keys);
        BackendManager.TellKeyProblems(new Settings(null, user));
        Assert.DoesNotContain(Logs, l => l.StartsWith("Player notice: " + JsonManager.Ins.Format(GameStrings.KeysMissing, Settings.KeysFileName), StringComparison.Ordinal));
        File.Delete(keys);
        // A stored guest id is what marks the device as holding an account. With it, the same
        // missing file that was passed over in silence now gives the notice.
        SecureStore.SetString(SecureGuestIdStore.Key, "a-guest-of-this-device");
        BackendManager.TellKeyProblems(new Settings(null, user));
        Assert.Contains("Player notice: " + JsonManager.Ins.Format(GameStrings.KeysMissing, Settings.KeysFileName), Logs);
    }

    [Fact]
    public void Receipts_credited_while_saves_failed_settle_in_batches_the_service_accepts()
    {
        Login();
        // Fails every write but lets validation through, so each purchase is credited in memory
        // and its receipt stays unsettled.
        Transport.Before = r => r.Operation == Op.TransactionWrite ? BackendReply.Fail("503", "TransportError", "down") : null;
        OpenDiaTab();
        // 21 is one more than the 20 receipts that go into one settling save, the smallest number
        // that needs a second batch.
        for (int i = 0; i < 21; i++)
        {
            Buy(Dia60);
            ConfirmSheet();
            Host.Wait(3.1);
        }
        Assert.Equal(21 * 60, User.goodsInfo.CashDia);
        Assert.Equal(21, BackendManager.Ins.UnsavedCreditedReceipts.Count);

        var settled = new List<int>();
        var failed = 0;
        Transport.Before = r =>
        {
            if (IsSettle(r)) settled.Add(((JsonArray)r.Parameters["settleReceipts"]!).Count);
            return null;
        };
        // Counts writes the service itself turned down, which is where a batch too large for it
        // would show.
        Transport.After = (r, reply) => { if (r.Operation == Op.TransactionWrite && !reply.IsSuccess) failed++; };
        BackendManager.Ins.SaveData();
        AnswerQueuedCalls();
        Assert.Equal(0, failed);
        // One SaveData call has to settle everything: 21 receipts go out as 20 and then 1.
        Assert.Equal([20, 1], settled);
        Assert.Empty(BackendManager.Ins.UnsavedCreditedReceipts);
        Assert.Empty(BackupOnDisk());
        Assert.Equal(21L * 60, (long)SavedGoods()["CashDia"]!);
    }

    [Fact]
    public void Another_accounts_pending_purchase_is_refused_here_and_kept_for_its_own_account()
    {
        Login();
        var buyer = SecureStore.GetString(SecureGuestIdStore.Key);
        // Validated for the buyer, but the program stops before the crediting save is stored.
        Transport.Before = r => IsSettle(r) ? BackendReply.Fail("503", "TransportError", "down") : null;
        OpenDiaTab();
        Buy(Dia60);
        ConfirmSheet();
        Assert.Single(BackupOnDisk());

        // Another guest signs in on this device and presses restore.
        Restart();
        // Without the stored guest id, the next sign-in makes a new guest on the same device,
        // while the backup file stays where it is.
        SecureStore.DeleteKey(SecureGuestIdStore.Key);
        Login();
        Assert.NotEqual(buyer, SecureStore.GetString(SecureGuestIdStore.Key));
        OpenDiaTab();
        Recover();
        Assert.Equal(Text(PurchasingManager.RefusedStringId), TakeDialog());
        Assert.Equal(0, User.goodsInfo.CashDia);
        Assert.Single(BackupOnDisk());

        // The buyer comes back: the credit this device kept for them (its save never landed) is written again, and
        // restore settles the purchase without crediting it twice.
        Restart();
        SecureStore.SetString(SecureGuestIdStore.Key, buyer);
        Login();
        Assert.Equal(60, User.goodsInfo.CashDia);
        OpenDiaTab();
        Recover();
        Assert.Equal(60, User.goodsInfo.CashDia);
        Assert.Empty(BackupOnDisk());
    }

    [Theory]
    [InlineData("the validation request never left")]
    [InlineData("validated and credited, but the save never landed")]
    [InlineData("the save landed, but its answer never came back")]
    public void A_crash_between_backup_and_credit_is_restored_exactly_once(string window)
    {
        Login();
        // Each case cuts the connection at another point: before validation goes out, before the
        // crediting save goes out, or, in After, once the service has answered that save but the
        // game has not seen it.
        Transport.Before = r =>
        {
            if (window.StartsWith("the validation") && r.Operation == Op.ValidateStoreReceipt) Transport.Die();
            if (window.StartsWith("validated") && IsSettle(r)) Transport.Die();
            return null;
        };
        Transport.After = (r, _) =>
        {
            if (window.StartsWith("the save landed") && IsSettle(r)) Transport.Die();
        };
        OpenDiaTab();
        Buy(Dia60);
        Driver.Tap(Sheet + "/btBuy");
        AnswerQueuedCalls();
        // The entry remains in all three cases, because the game never saw the crediting save
        // succeed.
        Assert.Single(BackupOnDisk());

        Restart();
        Login();
        // A credit whose save never landed comes back from the save journal; only an uncredited purchase waits for restore.
        bool saved = !window.StartsWith("the validation request");
        Assert.Equal(saved ? 60 : 0, User.goodsInfo.CashDia);
        // Before the first credit there is no record at all, so a missing one counts as 0
        // purchases.
        Assert.Equal(saved ? 1 : 0, Record(Dia60)?.buyCount ?? 0);
        OpenDiaTab();
        // For the uncredited purchase this adds the 60 diamonds. In the other two cases it only
        // clears the entry, so all three end at 60 with one purchase.
        Recover();
        Assert.Equal(60, User.goodsInfo.CashDia);
        Assert.Equal(1, Record(Dia60)!.buyCount);
        Assert.Equal(60L, (long)SavedGoods()["CashDia"]!);
        Assert.Empty(BackupOnDisk());
        Host.Wait(1.2);
        Recover();
        Assert.Equal(Text(154), ToastText());

        // And after one more start, still exactly once.
        Restart();
        Login();
        Assert.Equal(60, User.goodsInfo.CashDia);
        Assert.Equal(1, Record(Dia60)!.buyCount);
    }

    [Fact]
    public void A_damaged_backup_file_is_set_aside_and_its_readable_entries_kept()
    {
        Login();
        // Failing validation keeps a genuine entry on disk, which the damaged files below are
        // built from.
        Transport.Before = r => r.Operation == Op.ValidateStoreReceipt ? BackendReply.Fail("503", "TransportError", "down") : null;
        OpenDiaTab();
        Buy(Dia60);
        ConfirmSheet();
        TakeDialog();
        var good = File.ReadAllText(PurchasingManager.BackupPath);
        var goodEntry = JsonNode.Parse(good)!["saveInfo"]![0]!.ToJsonString();
        var folder = Path.GetDirectoryName(PurchasingManager.BackupPath)!;

        // One entry readable, one not: the readable one goes on, the file is kept aside as it was.
        var mixed = "{\"saveInfo\":[" + goodEntry + ",{\"uid\":\"x\",\"shopUID\":\"eleven\",\"receiptStr\":\"r\"}]}";
        // The second entry has the text "eleven" where shopUID needs a number, so it cannot be
        // read while its neighbour can.
        File.WriteAllText(PurchasingManager.BackupPath, mixed);
        Restart();
        Login();
        Assert.Single(PurchasingManager.Ins.backupPurchaseData);
        Assert.Single(BackupOnDisk());
        Assert.Contains(Directory.GetFiles(folder, "BackupPurchase.json.bad-*"), f => File.ReadAllText(f) == mixed);
        Assert.Contains(Logs, l => l.StartsWith("The purchase backup file was damaged"));
        var aside = Path.GetFileName(Directory.GetFiles(folder, "BackupPurchase.json.bad-*").Single());
        Assert.Contains("Player notice: " + JsonManager.Ins.Format(GameStrings.PurchaseBackupDamaged, aside, 1), Logs);

        // Cut short in the middle of a later entry: the whole entry before the cut is read back and can be restored.
        File.WriteAllText(PurchasingManager.BackupPath, "{\"saveInfo\":[" + goodEntry + ",{\"uid\":\"y\",\"productID\":\"com.burg");
        Restart();
        Login();
        Assert.Single(BackupOnDisk());
        Transport.Before = null;
        OpenDiaTab();
        Recover();
        Assert.Equal(60, User.goodsInfo.CashDia);
        Assert.Empty(BackupOnDisk());
        // Each damaged file is kept under its own name, so the second must not replace the first.
        // They are deleted next so that the later check counts only the third.
        Assert.Equal(2, Directory.GetFiles(folder, "BackupPurchase.json.bad-*").Length);
        foreach (var f in Directory.GetFiles(folder, "BackupPurchase.json.bad-*")) File.Delete(f);

        // Not JSON at all: set aside, and the game goes on with an empty backup.
        File.WriteAllText(PurchasingManager.BackupPath, "{\"saveInfo\":[{\"uid\":");
        Restart();
        Login();
        Assert.Empty(PurchasingManager.Ins.backupPurchaseData);
        Assert.Single(Directory.GetFiles(folder, "BackupPurchase.json.bad-*"));
        OpenDiaTab();
        Buy(Dia60);
        ConfirmSheet();
        // 60 from the restored purchase and 60 from this one: buying works normally after the
        // unreadable file was set aside.
        Assert.Equal(120, User.goodsInfo.CashDia);
        Assert.Empty(BackupOnDisk());
    }

    /// <summary>
    /// The three contents are valid JSON of the wrong shape: an array at the top, a number in place
    /// of the list, and a list holding a number and an object with fields of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"settled\": 5}")]
    [InlineData("{\"settled\": [7, {\"transactionId\": 1, \"settledAt\": [], \"entry\": \"x\"}]}")]
    public void A_settled_purchases_file_of_another_shape_never_stops_the_sign_in(string content)
    {
        Login();
        OpenDiaTab();
        Buy(Dia60);
        ConfirmSheet();
        var settledPath = Path.Combine(Path.GetDirectoryName(PurchasingManager.BackupPath)!, PurchasingManager.SettledFileName);
        // A completed purchase writes this file, so the check makes sure the bad content replaces
        // one the game really uses.
        Assert.True(File.Exists(settledPath));
        File.WriteAllText(settledPath, content);

        Restart();
        Login();
        Assert.Equal(60, User.goodsInfo.CashDia);
        OpenDiaTab();
        Buy(Dia60);
        ConfirmSheet();
        Assert.Equal(120, User.goodsInfo.CashDia);
        Assert.Empty(BackupOnDisk());
    }
}
