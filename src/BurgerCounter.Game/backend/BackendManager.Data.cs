using System.Globalization;
using System.Text.Json.Nodes;
using BurgerCounter.Client;
using BurgerCounter.Engine;
using BurgerCounter.Game.Core;
using BurgerCounter.Game.Data;
using BurgerCounter.Game.Player;
using BurgerCounter.Game.UI;
using R3;

namespace BurgerCounter.Game.Backend;

public sealed partial class BackendManager
{
    public const int MaxTransactionItems = 9;

    // The saved snapshot: what the player tables held at the last load or fully successful save.
    public PUserInfo userInfo = new();
    public PGoodsInfo goodsInfo = new();
    public PStageData stageData = new();
    public PStatInfo statInfo = new();
    public PItemInfo itemInfo = new();
    public PTicketInfo ticketInfo = new();
    public PAttendInfo attendInfo = new();
    public PDailyQuests dailyQuests = new();
    public PAchieveInfos achieveInfos = new();
    public PRankData rankData = new();
    public PShopInfos shopInfos = new();
    public PCollectionTypes collectionType = new();
    public PSpecialReward specialReward = new();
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
    public static PTableRecord LiveRecord(EGameData table)
    {
        var u = UserManager.Ins;
        return table switch
        {
            EGameData.UserInfo => u.userInfo,
            EGameData.GoodsInfo => u.goodsInfo,
            EGameData.CollectionType => u.collectionType,
            EGameData.StageData => u.stageData,
            EGameData.StatInfo => u.statInfo,
            EGameData.ItemInfo => u.itemInfo,
            EGameData.TicketInfo => u.ticketInfo,
            EGameData.AttendInfo => u.attendInfo,
            EGameData.DailyQuests => u.dailyQuests,
            EGameData.AchieveInfos => u.achieveInfos,
            EGameData.RankData => u.rankData,
            EGameData.ShopInfos => u.shopInfos,
            EGameData.SpecialReward => u.specialReward,
            _ => throw new ArgumentOutOfRangeException(nameof(table)),
        };
    }

    private static void SetLive(EGameData table, PTableRecord r)
    {
        var u = UserManager.Ins;
        switch (table)
        {
            case EGameData.UserInfo: u.userInfo = (PUserInfo)r; break;
            case EGameData.GoodsInfo: u.goodsInfo = (PGoodsInfo)r; break;
            case EGameData.CollectionType: u.collectionType = (PCollectionTypes)r; break;
            case EGameData.StageData: u.stageData = (PStageData)r; break;
            case EGameData.StatInfo: u.statInfo = (PStatInfo)r; break;
            case EGameData.ItemInfo: u.itemInfo = (PItemInfo)r; break;
            case EGameData.TicketInfo: u.ticketInfo = (PTicketInfo)r; break;
            case EGameData.AttendInfo: u.attendInfo = (PAttendInfo)r; break;
            case EGameData.DailyQuests: u.dailyQuests = (PDailyQuests)r; break;
            case EGameData.AchieveInfos: u.achieveInfos = (PAchieveInfos)r; break;
            case EGameData.RankData: u.rankData = (PRankData)r; break;
            case EGameData.ShopInfos: u.shopInfos = (PShopInfos)r; break;
            case EGameData.SpecialReward: u.specialReward = (PSpecialReward)r; break;
        }
    }

    public PTableRecord SnapshotRecord(EGameData table) => table switch
    {
        EGameData.UserInfo => userInfo,
        EGameData.GoodsInfo => goodsInfo,
        EGameData.CollectionType => collectionType,
        EGameData.StageData => stageData,
        EGameData.StatInfo => statInfo,
        EGameData.ItemInfo => itemInfo,
        EGameData.TicketInfo => ticketInfo,
        EGameData.AttendInfo => attendInfo,
        EGameData.DailyQuests => dailyQuests,
        EGameData.AchieveInfos => achieveInfos,
        EGameData.RankData => rankData,
        EGameData.ShopInfos => shopInfos,
        EGameData.SpecialReward => specialReward,
        _ => throw new ArgumentOutOfRangeException(nameof(table)),
    };

    private void SetSnapshot(EGameData table, PTableRecord r)
    {
        switch (table)
        {
            case EGameData.UserInfo: userInfo = (PUserInfo)r; break;
            case EGameData.GoodsInfo: goodsInfo = (PGoodsInfo)r; break;
            case EGameData.CollectionType: collectionType = (PCollectionTypes)r; break;
            case EGameData.StageData: stageData = (PStageData)r; break;
            case EGameData.StatInfo: statInfo = (PStatInfo)r; break;
            case EGameData.ItemInfo: itemInfo = (PItemInfo)r; break;
            case EGameData.TicketInfo: ticketInfo = (PTicketInfo)r; break;
            case EGameData.AttendInfo: attendInfo = (PAttendInfo)r; break;
            case EGameData.DailyQuests: dailyQuests = (PDailyQuests)r; break;
            case EGameData.AchieveInfos: achieveInfos = (PAchieveInfos)r; break;
            case EGameData.RankData: rankData = (PRankData)r; break;
            case EGameData.ShopInfos: shopInfos = (PShopInfos)r; break;
            case EGameData.SpecialReward: specialReward = (PSpecialReward)r; break;
        }
    }

    private static PTableRecord Read(EGameData table, JsonObject row) => table switch
    {
        EGameData.UserInfo => new PUserInfo(row),
        EGameData.GoodsInfo => new PGoodsInfo(row),
        EGameData.CollectionType => new PCollectionTypes(row),
        EGameData.StageData => new PStageData(row),
        EGameData.StatInfo => new PStatInfo(row),
        EGameData.ItemInfo => new PItemInfo(row),
        EGameData.TicketInfo => new PTicketInfo(row),
        EGameData.AttendInfo => new PAttendInfo(row),
        EGameData.DailyQuests => new PDailyQuests(row),
        EGameData.AchieveInfos => new PAchieveInfos(row),
        EGameData.RankData => new PRankData(row),
        EGameData.ShopInfos => new PShopInfos(row),
        EGameData.SpecialReward => new PSpecialReward(row),
        _ => throw new ArgumentOutOfRangeException(nameof(table)),
    };

    private static PTableRecord Fresh(EGameData table) => table switch
    {
        EGameData.UserInfo => new PUserInfo(),
        EGameData.GoodsInfo => new PGoodsInfo(),
        EGameData.CollectionType => new PCollectionTypes(),
        EGameData.StageData => new PStageData(),
        EGameData.StatInfo => new PStatInfo(),
        EGameData.ItemInfo => new PItemInfo(),
        EGameData.TicketInfo => new PTicketInfo(),
        EGameData.AttendInfo => new PAttendInfo(),
        EGameData.DailyQuests => new PDailyQuests(),
        EGameData.AchieveInfos => new PAchieveInfos(),
        EGameData.RankData => new PRankData(),
        EGameData.ShopInfos => new PShopInfos(),
        EGameData.SpecialReward => new PSpecialReward(),
        _ => throw new ArgumentOutOfRangeException(nameof(table)),
    };

    /// <summary>Every player record and its snapshot back to defaults.</summary>
    public void ResetRecords()
    {
        foreach (EGameData t in Enum.GetValues<EGameData>())
        {
            SetLive(t, Fresh(t));
            SetSnapshot(t, Fresh(t));
        }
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
                    userInfo = new PUserInfo(row);
                    return true;
                }
                catch (PlayerRecordException e)
                {
                    Log.Error("LoadData Error.! (UserInfo) " + e.Message);
                    ErrorManager.Ins.Show("500", e.Message, nameof(GetUserData));
                    return false;
                }
            }
        }
        if (reply.IsSuccess || reply.StatusCode == "404")
        {
            SetUserData();
            return true;
        }
        ErrorManager.Ins.Show(reply.StatusCode, reply.ErrorCode, nameof(GetUserData));
        return false;
    }

    /// <summary>Inserts the default UserInfo row.</summary>
    public bool SetUserData()
    {
        var fresh = new PUserInfo();
        var reply = Call(c => c.TransactionWrite(new[] { WriteItem.Insert(nameof(EGameData.UserInfo), fresh.FormatJsonData()) }));
        if (!reply.IsSuccess)
        {
            ErrorManager.Ins.Show(reply.ErrorCode, reply.Message, nameof(SetUserData));
            return false;
        }
        // The row's id is learned at once so that the first save updates the row instead of failing.
        var inDate = InsertedInDate(reply, nameof(EGameData.UserInfo));
        UserManager.Ins.userInfo = fresh;
        userInfo = Utility.DeepClone(fresh)!;
        if (inDate != null) fresh.indate = userInfo.indate = inDate;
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
                ErrorManager.Ins.Show(reply.StatusCode, reply.ErrorCode, nameof(LoadData));
                Log.Error("LoadData Error.! (" + name + ")");
                OnLoadData.OnNext(false);
                return;
            }
            var rows = Rows(reply);
            if (rows.Count == 0 || rows[0] is not JsonObject row)
            {
                Log.Warning("LoadData Warring.! GameData Count <= 0 (" + name + ")");
                OnLoadData.OnNext(true);
                return;
            }
            try
            {
                SetLive(eGameData, Read(eGameData, row));
                if (isFirst) SetSnapshot(eGameData, Read(eGameData, row));
            }
            catch (PlayerRecordException e)
            {
                // An unreadable row must not leave the login waiting for an answer that never comes.
                Log.Error("LoadData Error.! (" + name + ") " + e.Message);
                ErrorManager.Ins.Show("500", e.Message, nameof(LoadData));
                OnLoadData.OnNext(false);
                return;
            }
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
            if (table == EGameData.UserInfo || live.indate.Length > 0)
                items.Add(WriteItem.Update(table.ToString(), live.indate, owner, columns));
            else items.Add(WriteItem.Insert(table.ToString(), columns));
        }
        return items;
    }

    /// <summary>The general save: changed records only, in transactions of at most 9 items.</summary>
    public void SaveData()
    {
        var items = GetSaveDataTransactionValues();
        if (items.Count == 0) return;
        // The snapshot is what was sent, so a change made while the save is under way stays pending.
        var sent = SaveOrder.ToDictionary(t => t, t => Utility.DeepClone(LiveRecord(t))!);
        var groups = items.Chunk(MaxTransactionItems).ToList();
        int succeeded = 0;
        foreach (var group in groups)
        {
            var batch = group.ToList();
            Enqueue(c => c.TransactionWrite(batch), reply =>
            {
                if (!reply.IsSuccess)
                {
                    OnSaveData.OnNext(false);
                    return;
                }
                LearnInsertedRows(reply, batch, sent);
                OnSaveData.OnNext(true);
                if (++succeeded == groups.Count) TakeSnapshot(sent);
            });
        }
    }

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

    private void TakeSnapshot(Dictionary<EGameData, PTableRecord> sent)
    {
        foreach (var (t, r) in sent) SetSnapshot(t, Utility.DeepClone(r)!);
        Log.Info("Server Data Memory Save");
    }

    /// <summary>Takes the saved snapshot from the current records.</summary>
    public void _OnBackendMemorySave()
    {
        foreach (EGameData t in Enum.GetValues<EGameData>()) SetSnapshot(t, Utility.DeepClone(LiveRecord(t))!);
        Log.Info("Server Data Memory Save");
    }

    /// <summary>The last save when the app quits: written synchronously, not examined.</summary>
    private void OnQuitSave()
    {
        if (client == null || !client.IsSignedIn) return;
        client.Queue.WaitUntilIdle(TimeSpan.FromSeconds(5));
        client.Pump();
        var items = GetSaveDataTransactionValues();
        if (items.Count == 0) return;
        foreach (var group in items.Chunk(MaxTransactionItems)) client.TransactionWrite(group.ToList());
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
                u.goodsInfo.FreeDia += _count;
                u.SetCollectionValue(ECollectionType.DiaGet, _count);
                break;
            case EItemClass.CD:
                u.goodsInfo.CashDia += _count;
                u.SetCollectionValue(ECollectionType.DiaGet, _count);
                break;
            case EItemClass.GD:
                u.goodsInfo.Gold += _count;
                u.SetCollectionValue(ECollectionType.GoldGet, _count);
                break;
            case EItemClass.TK:
                u.ticketInfo.ticketCount += _count;
                u.ReportGoodsChange(EItemClass.TK);
                break;
            case EItemClass.AD:
                u.itemInfo.adItem = 1;
                break;
            case EItemClass.CI:
                var key = DKey.Of(_id);
                u.itemInfo.itemCounts[key] = u.itemInfo.itemCounts.TryGetValue(key, out var v) ? v + _count : _count;
                break;
        }
    }
}
