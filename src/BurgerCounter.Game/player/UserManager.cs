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
    /// <summary>The shop rows' subscriptions to <see cref="OnShopBuyAck"/>; cleared when a store purchase ends either way.</summary>
    public readonly CompositeDisposable aOnShopBuyAck = new();
    /// <summary>The <see cref="playStage"/> of a special stage (its row is <see cref="specialStageData"/>), and of no stage chosen.</summary>
    public const int SpecialStage = -1;
    public int playStage = SpecialStage;
    public SpecialStageData? specialStageData;
    public List<int> useItemIDs = new();
    /// <summary>The chapter of the special stage last entered, so that the lobby reopens it when the play is left.</summary>
    public string? lastSpecialChapter;

    public const string TosKey = "ToS";

    /// <summary>The live record of a player table.</summary>
    public PTableRecord GetRecord(EGameData table) => table switch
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

    /// <summary>Replaces the live record of a player table (a record read from the backend is a new object).</summary>
    public void SetRecord(EGameData table, PTableRecord r)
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
            default: throw new ArgumentOutOfRangeException(nameof(table));
        }
    }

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

    /// <summary>
    /// Adds to a counter (counters only grow), creating it when the player has none. A new day's quests are
    /// set up first, so what is counted after midnight counts for the new day.
    /// </summary>
    public void SetCollectionValue(ECollectionType _eCollectionType, double _value)
    {
        OnDailyQuestCheck();
        foreach (var c in collectionType.collectionTypes)
        {
            if (c.CollectionType1 != (int)_eCollectionType) continue;
            c.Value = Saturating.AddCounter(c.Value, _value);
            return;
        }
        collectionType.collectionTypes.Add(new PCollectionType { CollectionType1 = (int)_eCollectionType, Value = Saturating.AddCounter(0, _value) });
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
            t.ticketCount = Saturating.Add(t.ticketCount, 1);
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
        t.ticketCount = Saturating.Add(t.ticketCount, -(long)count);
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

    /// <summary>An attendance claim is possible once the calendar day after the last claim has begun.</summary>
    public bool CanAttendToday() => attendInfo.dtRecive.AddDays(1).Date < nowTime;

    /// <summary>Whether a day of the attendance board can be claimed now: what opens the board by itself and lights its badge.</summary>
    public bool IsAttendanceDue()
    {
        var days = JsonManager.Ins.GetJson<Attendance>();
        return days.Count > 0 && CanAttendToday() && days.Any(a => a.Day == attendInfo.iDay + 1);
    }

    /// <summary>
    /// Sets up the day's quests at the first check of a new UTC day. The day is the server-corrected clock's,
    /// so a device clock set to another day does not reset them; a clock that goes back to an earlier day
    /// keeps the day's quests (and their claims) as they are.
    /// </summary>
    /// <returns>Whether the day's quests were set up now.</returns>
    public bool OnDailyQuestCheck()
    {
        var now = nowTime;
        if (now.Date <= dailyQuests.dtInitTime.Date) return false;
        foreach (var row in JsonManager.Ins.GetJson<DailyQuest>())
        {
            var state = DailyQuestState(row);
            state.startValue = GetCollectionValue(row);
            state.isDone = false;
        }
        dailyQuests.dtInitTime = now;
        return true;
    }

    /// <summary>
    /// The player's state of a quest. A quest added to the table after the day's set-up gets its state now,
    /// counted from the counter's current value, as the set-up would have done.
    /// </summary>
    public PDailyQuest DailyQuestState(DailyQuest quest)
    {
        var state = dailyQuests.dailyQuests.Find(q => q.dailyQuestID == quest.DailyQuestID);
        if (state != null) return state;
        state = new PDailyQuest { dailyQuestID = quest.DailyQuestID, startValue = GetCollectionValue(quest), isDone = false };
        dailyQuests.dailyQuests.Add(state);
        return state;
    }
}
