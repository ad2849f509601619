using System.Globalization;
using BurgerCounter.Client;

namespace BurgerCounter.Game.Backend;

public sealed partial class BackendManager
{
    public const int MaxTransactionItems = TransactionLimits.MaxItems;

    // The saved snapshot: what the player tables held at the last load or fully successful save.
    private readonly Dictionary<EGameData, PTableRecord> saved = Enum.GetValues<EGameData>().ToDictionary(t => t, PlayerTables.Fresh);
    public readonly Subject<bool> OnLoadData = new();
    public readonly Subject<bool> OnSaveData = new();

    /// <summary>The order in which changes are detected and written; RankData is written only by the rank posts.</summary>
    private static readonly EGameData[] SaveOrder =
    {
        EGameData.UserInfo, EGameData.GoodsInfo, EGameData.CollectionType, EGameData.StageData, EGameData.StatInfo, EGameData.ItemInfo,
        EGameData.TicketInfo, EGameData.AttendInfo, EGameData.DailyQuests, EGameData.AchieveInfos, EGameData.ShopInfos,
        EGameData.SpecialReward,
    };

    /// <summary>The player's live record of a table.</summary>
    public static PTableRecord LiveRecord(EGameData table) => UserManager.Ins.GetRecord(table);

    private static void SetLive(EGameData table, PTableRecord r) => UserManager.Ins.SetRecord(table, r);

    /// <summary>The snapshot's record of a table: what the service holds as far as the game knows.</summary>
    public PTableRecord SnapshotRecord(EGameData table) => saved[table];

    private void SetSnapshot(EGameData table, PTableRecord r) => saved[table] = r;

    /// <summary>Every player record and its snapshot back to defaults.</summary>
    public void ResetRecords()
    {
        loadedThisLogin.Clear();
        insertsInFlight.Clear();
        saveHeldBack = false;
        foreach (EGameData t in Enum.GetValues<EGameData>())
        {
            SetLive(t, PlayerTables.Fresh(t));
            SetSnapshot(t, PlayerTables.Fresh(t));
        }
        // Credits that were never saved are gone with the records; their receipts stay pending for the restore button.
        creditedUnsaved.Clear();
    }

    /// <summary>Sets the clock correction from the service's time.</summary>
    public bool SyncGetServerTime()
    {
        var reply = Call(c => c.GetServerTime());
        if (!reply.IsSuccess) return false;
        var text = reply.Body?["utcTime"]?.GetValue<string>();
        if (text == null || !PlayerDates.TryParse(text, out var server)) return false;
        var distance = server - DeviceClock.UtcNow;
        UserManager.Ins.TimeDistance = distance;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "ServerTime:{0} // TimeDistance {1}", PlayerDates.Write(server), distance));
        return true;
    }

    /// <summary>Reads the account's UserInfo row, creating it for a new account.</summary>
    public bool GetUserData()
    {
        Log.Info("InitUserData Start");
        SyncGetServerTime();
        var reply = Call(c => c.GetMyRows(nameof(EGameData.UserInfo), 1));
        if (reply.IsSuccess)
        {
            var rows = Rows(reply);
            if (rows.Count > 0 && rows[0] is JsonObject row)
            {
                try
                {
                    UserManager.Ins.userInfo = new PUserInfo(row);
                    SetSnapshot(EGameData.UserInfo, new PUserInfo(row));
                    return true;
                }
                catch (PlayerRecordException e)
                {
                    Log.Error("LoadData Error.! (UserInfo) " + e.Message);
                    TellFailed(Unreadable(e), nameof(GetUserData));
                    return false;
                }
            }
        }
        if (reply.IsSuccess || reply.StatusCode == "404")
        {
            SetUserData();
            return true;
        }
        TellFailed(reply, nameof(GetUserData));
        return false;
    }

    /// <summary>Inserts the default UserInfo row.</summary>
    public bool SetUserData()
    {
        var fresh = new PUserInfo();
        var reply = Call(c => c.TransactionWrite(new[] { WriteItem.Insert(nameof(EGameData.UserInfo), fresh.FormatJsonData()) }));
        if (!reply.IsSuccess)
        {
            TellFailed(reply, nameof(SetUserData));
            return false;
        }
        // The row's id is learned at once so that the first save updates the row instead of failing.
        var inDate = InsertedInDate(reply, nameof(EGameData.UserInfo));
        var copy = Utility.DeepClone(fresh)!;
        if (inDate != null) fresh.indate = copy.indate = inDate;
        UserManager.Ins.userInfo = fresh;
        SetSnapshot(EGameData.UserInfo, copy);
        return true;
    }

    private static string? InsertedInDate(BackendReply reply, string table)
    {
        if (reply.Body?["results"] is not JsonArray results) return null;
        foreach (var r in results)
            if (r is JsonObject o && (string?)o["table"] == table && (string?)o["action"] == "insert") return (string?)o["inDate"];
        return null;
    }

    /// <summary>Loads one player table into the player state; one answer on OnLoadData.</summary>
    public void LoadData(EGameData eGameData, bool isFirst)
    {
        var name = eGameData.ToString();
        Enqueue(c => c.GetMyRows(name, 1), reply =>
        {
            if (!reply.IsSuccess)
            {
                TellFailed(reply, nameof(LoadData));
                Log.Error("LoadData Error.! (" + name + ")");
                OnLoadData.OnNext(false);
                return;
            }
            var rows = Rows(reply);
            if (rows.Count == 0 || rows[0] is not JsonObject row)
            {
                Log.Warning("LoadData Warring.! GameData Count <= 0 (" + name + ")");
                if (isFirst) OnFirstLoad(eGameData);
                OnLoadData.OnNext(true);
                return;
            }
            try
            {
                SetLive(eGameData, PlayerTables.Read(eGameData, row));
                if (isFirst) SetSnapshot(eGameData, PlayerTables.Read(eGameData, row));
            }
            catch (Exception e)
            {
                // An unreadable row, whatever is wrong with it, must not leave the login waiting for an answer that never comes.
                Log.Error("LoadData Error.! (" + name + ") " + e.Message);
                TellFailed(Unreadable(e), nameof(LoadData));
                OnLoadData.OnNext(false);
                return;
            }
            if (isFirst) OnFirstLoad(eGameData);
            OnLoadData.OnNext(true);
        });
    }

    /// <summary>The write items that bring the player tables up to the current records.</summary>
    public List<WriteItem> GetSaveDataTransactionValues()
    {
        var items = new List<WriteItem>();
        var owner = UserManager.Ins.userIndate;
        foreach (var table in SaveOrder)
        {
            var live = LiveRecord(table);
            if (!live.IsDifferent(SnapshotRecord(table))) continue;
            Log.Info("SaveServer : " + table);
            var columns = live.FormatJsonData();
            // Each item names the version it is based on: another device's save since then is refused, not overwritten.
            if (table == EGameData.UserInfo || live.indate.Length > 0)
                items.Add(WriteItem.Update(table.ToString(), live.indate, owner, columns, BaseVersion(table, live)));
            else items.Add(WriteItem.Insert(table.ToString(), columns, 0));
        }
        return items;
    }

    /// <summary>
    /// The tables that a claim or a credit changes together: the claim's record, the goods, tickets and boosters
    /// it pays, and the counters it raises. They always go in one transaction, so a save cut short after some
    /// groups neither keeps a reward without its claim (paid twice) nor a claim without its reward (lost).
    /// </summary>
    private static readonly HashSet<EGameData> ClaimTables = new()
    {
        EGameData.GoodsInfo, EGameData.CollectionType, EGameData.ItemInfo, EGameData.TicketInfo,
        EGameData.AttendInfo, EGameData.DailyQuests, EGameData.AchieveInfos,
    };

    /// <summary>The transactions of a save, at most 9 items each, in table order; the claim tables share the first.
    /// With store receipts to settle, the purchase records join them: the first transaction settles the receipts.</summary>
    public static List<List<WriteItem>> SaveGroups(List<WriteItem> items, bool settlesReceipts = false)
    {
        if (items.Count <= MaxTransactionItems) return new List<List<WriteItem>> { items };
        bool Claim(WriteItem i) => ClaimTables.Contains(TableOf(i)) || (settlesReceipts && TableOf(i) == EGameData.ShopInfos);
        int room = MaxTransactionItems - items.Count(Claim);
        var first = items.Where(i => Claim(i) || room-- > 0).ToList();
        var groups = new List<List<WriteItem>> { first };
        groups.AddRange(items.Where(i => !first.Contains(i)).Chunk(MaxTransactionItems).Select(g => g.ToList()));
        return groups;
    }


    // Records whose insert has been sent and not yet answered: they have no row id yet, so a second insert
    // would give the account a second row of the table.
    private readonly HashSet<EGameData> insertsInFlight = new();
    private bool saveHeldBack;

    /// <summary>The general save: changed records only, in transactions of at most 9 items. A record whose first
    /// insert is still on its way waits for that reply and is saved right after it.</summary>
    public void SaveData()
    {
        var items = GetSaveDataTransactionValues();
        var held = items.Where(i => i.Action == WriteAction.Insert && insertsInFlight.Contains(TableOf(i))).Select(TableOf).ToHashSet();
        // A claim waits whole: its record and its reward go out together in the save after the reply.
        if (held.Overlaps(ClaimTables)) held.UnionWith(items.Select(TableOf).Where(ClaimTables.Contains));
        if (held.Count > 0)
        {
            saveHeldBack = true;
            items = items.Where(i => !held.Contains(TableOf(i))).ToList();
        }
        var settle = ReceiptsToSettle(held);
        if (items.Count == 0 && settle.Count == 0) return;
        // Kept on this device first: a save that fails (a full disk, a crash) loses nothing the next start cannot send.
        WriteJournal();
        // The snapshot is what was sent, so a change made while the save is under way (or held back) stays pending.
        var sent = SaveOrder.Where(t => !held.Contains(t)).ToDictionary(t => t, t => Utility.DeepClone(LiveRecord(t))!);
        var groups = SaveGroups(items, settle.Count > 0);
        int succeeded = 0;
        bool told = false;
        for (int g = 0; g < groups.Count; g++)
        {
            var batch = groups[g];
            // The first transaction holds every claim table, so the receipts settle together with their credit; past
            // the service's limit per save, the rest settle right after it, once that credit is stored.
            var settling = g == 0 && settle.Count > 0 ? settle.Take(TransactionLimits.MaxSettledReceipts).ToList() : null;
            var inserts = batch.Where(i => i.Action == WriteAction.Insert).Select(TableOf).ToList();
            insertsInFlight.UnionWith(inserts);
            Enqueue(c => c.TransactionWrite(batch, settling), reply =>
            {
                insertsInFlight.ExceptWith(inserts);
                if (reply.ErrorCode == VersionConflict)
                {
                    saveHeldBack = false;
                    OnConflict(batch);
                    return;
                }
                if (!reply.IsSuccess)
                {
                    // Not retried here: the changes stay pending and go with the next save, held ones too.
                    saveHeldBack = false;
                    Log.Warning($"Save failed ({reply.StatusCode} {reply.ErrorCode}); the changes go with the next save");
                    if (reply.ErrorCode == StorageFull)
                    {
                        OnDiskFull();
                        OnSaveData.OnNext(false);
                        return;
                    }
                    // Without a backend at all the start has already told the player why.
                    if (!told && reply.ErrorCode != NotInitialized)
                    {
                        told = true;
                        TellSaveFailed(reply);
                    }
                    OnSaveData.OnNext(false);
                    return;
                }
                AfterWrite(reply, batch, sent);
                OnDiskRoom();
                if (settling != null)
                {
                    OnSettled(settling);
                    SettleStored(settle.Skip(TransactionLimits.MaxSettledReceipts).ToList());
                }
                OnSaveData.OnNext(true);
                if (++succeeded == groups.Count)
                {
                    Log.Info("Server Data Memory Save");
                    // The journal learns that the service holds these records now, so a start that finds them gone
                    // knows the database went back (a restored backup), not that a save failed.
                    WriteJournal();
                }
                if (saveHeldBack && insertsInFlight.Count == 0)
                {
                    saveHeldBack = false;
                    SaveData();
                }
            });
        }
    }

    /// <summary>A failed save is never silent: a notice says the progress is kept and saved again, or, when the
    /// session ended and could not be renewed (no later save can succeed), that it cannot be saved.</summary>
    private static void TellSaveFailed(BackendReply reply) => Feedback.Tell(new BackendNotice(BackendNoticeKind.SaveFailed, reply, nameof(SaveData)));

    private static EGameData TableOf(WriteItem item) => Enum.Parse<EGameData>(item.Table);

    private static void LearnInsertedRows(BackendReply reply, List<WriteItem> batch, Dictionary<EGameData, PTableRecord> sent)
    {
        foreach (var item in batch)
        {
            if (item.Action != WriteAction.Insert || !Enum.TryParse<EGameData>(item.Table, out var table)) continue;
            var inDate = InsertedInDate(reply, item.Table);
            if (inDate == null) continue;
            var live = LiveRecord(table);
            if (live.indate.Length == 0) live.indate = inDate;
            if (sent.TryGetValue(table, out var copy) && copy.indate.Length == 0) copy.indate = inDate;
        }
    }

    /// <summary>Takes the saved snapshot from the current records.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "the game's own name for this step")]
    public void _OnBackendMemorySave()
    {
        foreach (EGameData t in Enum.GetValues<EGameData>()) SetSnapshot(t, Utility.DeepClone(LiveRecord(t))!);
        Log.Info("Server Data Memory Save");
    }

    /// <summary>The last save when the app quits: written synchronously, not examined.</summary>
    private void OnQuitSave()
    {
        if (client == null || !client.IsSignedIn) return;
        // A reply may queue another save (a held-back save goes out once its insert is answered): those run first, so
        // the quit save sends only what is left and never inserts a record whose first row is on its way.
        for (int round = 0; round < 5; round++)
        {
            if (!client.Queue.WaitUntilIdle(TimeSpan.FromSeconds(5)))
            {
                Log.Warning("Quit save: earlier backend calls are still running");
                break;
            }
            client.Pump();
            if (client.Queue.PendingCount == 0) break;
        }
        // A transaction refused as stale (another device saved) is merged and written again, a few times at most.
        for (int round = 0; round <= MaxConflictRounds; round++)
        {
            var items = GetSaveDataTransactionValues().Where(i => i.Action != WriteAction.Insert || !insertsInFlight.Contains(TableOf(i))).ToList();
            var settle = ReceiptsToSettle(new HashSet<EGameData>());
            if (items.Count == 0 && settle.Count == 0) break;
            if (round == 0) WriteJournal();
            var sent = SaveOrder.ToDictionary(t => t, t => Utility.DeepClone(LiveRecord(t))!);
            var groups = SaveGroups(items, settle.Count > 0);
            var first = settle.Take(TransactionLimits.MaxSettledReceipts).ToList();
            bool conflicted = false;
            for (int g = 0; g < groups.Count; g++)
            {
                var reply = client.TransactionWrite(groups[g], g == 0 && first.Count > 0 ? first : null);
                if (reply.IsSuccess)
                {
                    AfterWrite(reply, groups[g], sent);
                    if (g > 0) continue;
                    OnSettled(first);
                    foreach (var chunk in settle.Skip(TransactionLimits.MaxSettledReceipts).Chunk(TransactionLimits.MaxSettledReceipts))
                        if (client.TransactionWrite(Array.Empty<WriteItem>(), chunk).IsSuccess) OnSettled(chunk);
                }
                else if (reply.ErrorCode == VersionConflict && ReadRows(client, groups[g].Select(TableOf).Distinct().ToList()) is { IsSuccess: true } read)
                {
                    Reconcile((JsonObject)read.Body!["rows"]!);
                    conflicted = true;
                }
            }
            if (!conflicted) break;
        }
        Log.Info("Server Save");
    }

    /// <summary>Credits an item id ("GD", "TK", "CI_2", ...); memory only, the caller saves.</summary>
    public void SaveItemClass(string _eItemClass, int _count)
    {
        int id = 0;
        var name = _eItemClass;
        if (_eItemClass.Contains('_'))
        {
            var parts = _eItemClass.Split('_');
            name = parts[0];
            if (!int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out id))
            {
                Log.Error("TryParse Error! value : " + parts[1]);
                return;
            }
        }
        var cls = Enum.GetNames<EItemClass>().Contains(name, StringComparer.Ordinal) ? Enum.Parse<EItemClass>(name) : EItemClass.ERROR;
        SaveItemClass(cls, id, _count);
    }

    public void SaveItemClass(EItemClass _eItemClass, int _id, int _count)
    {
        var u = UserManager.Ins;
        switch (_eItemClass)
        {
            case EItemClass.FD:
                u.goodsInfo.FreeDia = Saturating.Add(u.goodsInfo.FreeDia, _count);
                u.SetCollectionValue(ECollectionType.DiaGet, _count);
                break;
            case EItemClass.CD:
                u.goodsInfo.CashDia = Saturating.Add(u.goodsInfo.CashDia, _count);
                u.SetCollectionValue(ECollectionType.DiaGet, _count);
                break;
            case EItemClass.GD:
                u.goodsInfo.Gold = Saturating.Add(u.goodsInfo.Gold, _count);
                u.SetCollectionValue(ECollectionType.GoldGet, _count);
                break;
            case EItemClass.TK:
                u.ticketInfo.ticketCount = Saturating.Add(u.ticketInfo.ticketCount, _count);
                u.ReportGoodsChange(EItemClass.TK);
                break;
            case EItemClass.AD:
                u.itemInfo.adItem = 1;
                break;
            case EItemClass.CI:
                var key = DKey.Of(_id);
                u.itemInfo.itemCounts[key] = Saturating.Add(u.itemInfo.itemCounts.TryGetValue(key, out var v) ? v : 0, _count);
                break;
        }
    }
}
