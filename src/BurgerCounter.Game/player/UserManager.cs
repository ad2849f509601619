using BurgerCounter.Engine;
using BurgerCounter.Game.Core;
using BurgerCounter.Game.Data;
using R3;

namespace BurgerCounter.Game.Player;

/// <summary>
/// The player state for the whole run: who the player is, the saved records, the server-corrected clock,
/// the next play's selection, and the rules that run on reaching the main scene.
/// </summary>
public sealed partial class UserManager : Singleton<UserManager>
{
    public EPatchType _patchType;
    public ESceneType currentScene = ESceneType.Login;
    public string userNickName = "";
    public string userIndate = "";
    public string userGamerID = "";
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
    public PSpecialReward specialReward = new();
    public PCollectionTypes collectionType = new();
    public TimeSpan TimeDistance = TimeSpan.Zero;
    public GameObject? loadingObject;
    public readonly Subject<EItemClass> OnGoodsChange = new();
    public readonly Subject<bool> OnDailyQuestReward = new();
    public readonly Subject<int> OnStageSelect = new();
    public int stageSelectNumber = -1;
    public readonly Subject<int> OnShopBuyAck = new();
    public IDisposable? aOnShopBuyAck;
    public int playStage = -1;
    public SpecialStageData? specialStageData;
    public List<int> useItemIDs = new();
    /// <summary>The chapter of the special stage last entered, so that the lobby reopens it when the play is left.</summary>
    public string? lastSpecialChapter;

    public const string TosKey = "ToS";

    public EPatchType patchType { get => _patchType; set => _patchType = value; }

    public void Init()
    {
        userNickName = "";
        userIndate = "";
    }

    /// <summary>The device's UTC time corrected by the server's clock.</summary>
    public DateTime nowTime => DeviceClock.UtcNow + TimeDistance;

    /// <summary>The text language (the data tables' language setting).</summary>
    public ELanguage eLanguage
    {
        get => LanguageSetting.Current;
        set => LanguageSetting.Current = value;
    }

    public bool isTos
    {
        get => PlayerPrefs.GetInt(TosKey, 0) == 1;
        set => PlayerPrefs.SetInt(TosKey, value ? 1 : 0);
    }

    public void ReportGoodsChange(EItemClass itemClass) => OnGoodsChange.OnNext(itemClass);

    public void ReportDiaUse(int amount)
    {
        SetCollectionValue(ECollectionType.DiaUse, amount);
        OnGoodsChange.OnNext(EItemClass.FD);
    }

    public double GetCollectionValue(CollectionType collection) => ValueOf(collection.CollectionType1);

    public double GetCollectionValue(PCollectionType collection) => ValueOf(collection.CollectionType1);

    public double GetCollectionValue(ECollectionType kind) => ValueOf((int)kind);

    private double ValueOf(int kind)
    {
        foreach (var c in collectionType.collectionTypes)
            if (c.CollectionType1 == kind) return c.Value;
        return 0;
    }

    /// <summary>Adds to a counter (counters only grow), creating it when the player has none.</summary>
    public void SetCollectionValue(ECollectionType _eCollectionType, double _value)
    {
        foreach (var c in collectionType.collectionTypes)
        {
            if (c.CollectionType1 != (int)_eCollectionType) continue;
            c.Value += _value;
            return;
        }
        collectionType.collectionTypes.Add(new PCollectionType { CollectionType1 = (int)_eCollectionType, Value = _value });
    }

    public void SetCollectionValue(ECollectionType _eCollectionType, double _value, int _) => SetCollectionValue(_eCollectionType, _value);

    private GameConstValue? Constants()
    {
        var rows = JsonManager.Ins.GetJson<GameConstValue>();
        if (rows.Count > 0) return rows[0];
        Log.Error("GameConstValue table has no rows; the ticket rules cannot run");
        return null;
    }

    /// <summary>Credits the tickets that recharged while the player was away.</summary>
    public void OnTicketCheckFirst()
    {
        var c = Constants();
        if (c == null) return;
        var t = ticketInfo;
        if (t.ticketCount >= c.TKMax) return;
        var now = nowTime;
        var step = TimeSpan.FromMinutes(c.TKMin);
        var cur = t.ticketTime + step;
        if (cur >= now) return;
        while (true)
        {
            t.ticketCount++;
            if (cur + step > now) { t.ticketTime = cur; return; }
            if (t.ticketCount >= c.TKMax) { t.ticketTime = now; return; }
            cur += step;
            if (cur >= now) { t.ticketTime = cur; return; }
        }
    }

    /// <summary>Spends tickets; the recharge clock starts when the count drops below the recharge cap.</summary>
    public void UseTicket(int count)
    {
        var c = Constants();
        if (c == null) return;
        var t = ticketInfo;
        if (t.ticketCount >= c.TKMax && t.ticketCount - count < c.TKMax) t.ticketTime = nowTime.AddMinutes(c.TKMin);
        t.ticketCount -= count;
    }

    /// <summary>Starts a new attendance week once the week of the last start (Monday to Sunday) is over.</summary>
    public void OnAttendDayCheck()
    {
        var d = attendInfo.dtInitTime;
        int dow = (int)d.DayOfWeek;
        var end = dow == 0 ? d : d.AddDays(7 - dow);
        if (nowTime.Date > end.Date)
        {
            attendInfo.dtInitTime = nowTime;
            attendInfo.iDay = 0;
        }
    }

    /// <summary>Resets the daily quests at the first check of a new UTC day by the device's own clock.</summary>
    public void OnDailyQuestCheck()
    {
        var device = DeviceClock.UtcNow;
        if (dailyQuests.dtInitTime.Date == device.Date) return;
        foreach (var row in JsonManager.Ins.GetJson<DailyQuest>())
        {
            var value = GetCollectionValue(row);
            var state = dailyQuests.dailyQuests.Find(q => q.dailyQuestID == row.DailyQuestID);
            if (state != null)
            {
                state.startValue = value;
                state.isDone = false;
            }
            else dailyQuests.dailyQuests.Add(new PDailyQuest { dailyQuestID = row.DailyQuestID, startValue = value, isDone = false });
        }
        dailyQuests.dtInitTime = device;
    }
}
