/*
 * Shows the board for a chosen table and score kind, with the player's own rank below, and starts
 * replays of ranked plays. The selection lives in eCurrentRankTable and eCurrentRankType:
 * OnClickRankTable sets the table and passes a default kind to OnClickRankType, which fills the
 * list and asks for the player's rank. The kind buttons carry all-time kinds only, so
 * OnClickRankType turns them into monthly ones and ButtonKindOf turns them back. Watch leaves for
 * the Game scene, and ShowFirst can restore a selection on the way back.
 */
using BurgerCounter.Game.Backend;
using BurgerCounter.Rules;

namespace BurgerCounter.Game.Screens.Meta;

/// <summary>
/// The rankings: an all-time and a monthly table, each with its score kinds, the ranked players of the
/// chosen board and a fixed row with the player's own rank. Monthly boards show each rank's reward.
/// </summary>
public sealed class PopupBoxRank : PopupBoxBase
{
    public List<UIPopupRankTable> uiPopupRankTables = new();
    public List<UIPopupRankType> uiPopupRankTypes = new();
    public RecycledList<PRankItem>? rankScrollView;
    public UIRankContent? uiMyRankContent;
    public ERankTable eCurrentRankTable;
    /// <summary>
    /// Holds the kind of the board on screen, not that of the button: with the monthly sprint open
    /// it is NoStatScoreMonth, while the lit button carries NoStatScoreAll.
    /// </summary>
    public ERankType eCurrentRankType = ERankType.StageStarCount;

    protected override void Start()
    {
        var backend = BackendManager.Ins;
        var user = UserManager.Ins;
        foreach (var table in uiPopupRankTables)
        {
            var t = table.eRankTable;
            table.btRankTable?.OnClickAsObservable().Subscribe(_ => OnClickRankTable(t)).AddTo(this);
        }
        foreach (var type in uiPopupRankTypes)
        {
            var k = type.eRankType;
            type.btRankType?.OnClickAsObservable().Subscribe(_ => OnClickRankType(k)).AddTo(this);
        }
        // Boards held from an earlier download show at once, unless a score written since makes them stale.
        if (backend.rankLists.Count > 0 && !backend.rankListsOutdated) ShowFirst();
        else
        {
            // Nothing is drawn on this path until the download is answered; the OnRankData handler
            // then calls ShowFirst.
            user.LoadingSetActive(true, 0.5f, 10, true);
            backend.GetRankData();
        }
        backend.OnRankData.Subscribe(_ =>
        {
            user.LoadingSetActive(false, 0.5f, 10, true);
            ShowFirst();
        }).AddTo(this);
        // The player may have moved to another board before this answer comes. The handler
        // therefore looks up the kind selected now, not the one that was asked for, and leaves the
        // row alone when the request failed or no rank is held for that kind.
        backend.OnGetMyRank.Subscribe(ok =>
        {
            if (ok && backend.myRankLists.TryGetValue(eCurrentRankType, out var mine)) uiMyRankContent?.InitData(mine, eCurrentRankType);
        }).AddTo(this);
    }

    /// <summary>The all-time table, or, back from a replay chosen here, the table and kind it was chosen on.</summary>
    private void ShowFirst()
    {
        // The place is read once and cleared, so a later opening or download starts on the
        // all-time table again.
        var at = RunState.Current.reopenRanksAt;
        RunState.Current.reopenRanksAt = null;
        // The table has to come first, because choosing it also selects a default kind. For a
        // return to Month and StatScoreMonth, this call selects NoStatScoreMonth and the next one
        // replaces it with StatScoreMonth.
        OnClickRankTable(at is { } a ? (ERankTable)a.Table : ERankTable.All);
        if (at is { } k) OnClickRankType((ERankType)k.Kind);
    }

    public void OnClickRankTable(ERankTable table)
    {
        // Set before OnClickRankType is called, which reads it to decide between all-time and
        // monthly kinds.
        eCurrentRankTable = table;
        // The star count is offered on the all-time table only. The monthly table hides its button
        // and starts on NoStatScoreMonth, so the selection never rests on a hidden button.
        var stars = uiPopupRankTypes.Find(t => t.eRankType == ERankType.StageStarCount)?.btRankType;
        if (table == ERankTable.Month)
        {
            OnClickRankType(ERankType.NoStatScoreMonth);
            stars?.gameObject.SetActive(false);
        }
        else
        {
            OnClickRankType(ERankType.StageStarCount);
            stars?.gameObject.SetActive(true);
        }
        foreach (var t in uiPopupRankTables) UiStyle.SetCurrentTab(t.btRankTable, t.eRankTable == table);
    }

    /// <summary>The all-time kind whose button stands for a kind.</summary>
    public static ERankType ButtonKindOf(ERankType kind) => kind switch
    {
        ERankType.StatScoreMonth => ERankType.StatScoreAll,
        ERankType.NoStatScoreMonth => ERankType.NoStatScoreAll,
        _ => kind,
    };

    public void OnClickRankType(ERankType kind)
    {
        // On the monthly table a tap on StatScoreAll becomes StatScoreMonth. A kind that is
        // already monthly passes through unchanged, so callers may hand in either form.
        if (eCurrentRankTable == ERankTable.Month)
            kind = kind switch { ERankType.StatScoreAll => ERankType.StatScoreMonth, ERankType.NoStatScoreAll => ERankType.NoStatScoreMonth, _ => kind };
        eCurrentRankType = kind;
        // The buttons know only all-time kinds, so a monthly kind is turned back before comparing;
        // otherwise no button would light up on the monthly table.
        foreach (var t in uiPopupRankTypes) UiStyle.SetCurrentTab(t.btRankType, t.eRankType == ButtonKindOf(kind));
        var backend = BackendManager.Ins;
        // Boards are keyed by the kind's name as text, while myRankLists is keyed by the enum
        // itself. Renaming an ERankType member therefore changes which board is found here. A
        // board that is missing shows as an empty list.
        var board = backend.rankLists.TryGetValue(kind.ToString(), out var list) ? list : new List<PRankItem>();
        // This row binder captures kind and so cannot be static; rows keep drawing for the board
        // they were listed under.
        rankScrollView?.SetListItems(new List<PRankItem>(board), (UIRankContent row, PRankItem item) => row.InitData(item, kind));
        // The row is emptied first so that the last board's rank does not stay under the new one.
        // A rank already held is then shown at once, and the answer to GetMyRank refreshes it
        // through OnGetMyRank.
        uiMyRankContent?.InitEmpty();
        backend.GetMyRank(kind);
        if (backend.myRankLists.TryGetValue(kind, out var mine)) uiMyRankContent?.InitData(mine, kind);
    }

    public void OnClickClose() => CloseSelf();

    /// <summary>
    /// True from the tap until the replay request is answered. Further taps are ignored meanwhile,
    /// so two answers cannot both start a scene change.
    /// </summary>
    [NonSerialized] private bool fetching;

    /// <summary>Downloads the play behind an entry and watches it in the Game scene; leaving it comes back here.</summary>
    public void Watch(PRankItem entry, ERankType kind)
    {
        if (fetching) return;
        fetching = true;
        var user = UserManager.Ins;
        user.LoadingSetActive(true, 0.5f, 10, true);
        // The callback clears fetching and the loading state before it looks at the result, so a
        // failed download leaves the popup ready for another try.
        BackendManager.Ins.GetRankReplay(kind, entry.gamerInDate, (replay, problem) =>
        {
            fetching = false;
            user.LoadingSetActive(false, 0.5f, 10, true);
            if (replay == null)
            {
                Dialogs.Toast(problem == ReplayProblem.RulesVersion ? GameStrings.WatchOtherRules : GameStrings.WatchUnavailable);
                return;
            }
            // The request is stored before the scene change so that it is in RunState when the
            // Game scene starts. BackToRanks holds table and kind as integers, the form ShowFirst
            // casts back to the enums.
            RunState.Current.watch = new WatchRequest
            {
                Replay = replay, BackToRanks = ((int)eCurrentRankTable, (int)eCurrentRankType),
                Title = JsonManager.Ins.Format(GameStrings.WatchWho, entry.nickname, JsonManager.Ins.GetString(KindLabel(kind))),
            };
            SceneChange.To(ESceneType.Game, ESceneType.Main);
        });
    }

    /// <summary>The label of a board's kind button.</summary>
    public static int KindLabel(ERankType kind) => ButtonKindOf(kind) switch
    {
        ERankType.StatScoreAll => GameStrings.Marathon,
        ERankType.NoStatScoreAll => GameStrings.Sprint,
        _ => GameStrings.RankStars,
    };

    public static GameObject Template()
    {
        var (popup, panel) = UiStyle.PopupFrame<PopupBoxRank>(PopupBoxType.PopupBoxRank, new Vector2(520, 900), GameStrings.Rankings);
        UiStyle.CloseButton(panel).onClick.AddPersistentListener(popup, static p => p.OnClickClose());
        (ERankTable table, int label, float x)[] tables = { (ERankTable.All, GameStrings.RankAllTime, -118), (ERankTable.Month, GameStrings.RankMonthly, 118) };
        foreach (var t in tables)
            popup.uiPopupRankTables.Add(new UIPopupRankTable
            {
                eRankTable = t.table,
                btRankTable = UiStyle.TabButton(panel, "bt" + t.table, t.label, Anchor.Top, new Vector2(t.x, -124), new Vector2(224, 60)),
            });

        var kinds = UiKit.Node(panel, "Kinds", Anchor.Top, new Vector2(0, -194), new Vector2(480, 52));
        var row = kinds.gameObject.AddComponent<HorizontalLayoutGroup>();
        // Three buttons of 152 and two gaps of 8 take 472 of the 480 available. A fourth button of
        // this width would not fit.
        row.spacing = 8;
        row.childAlignment = TextAnchor.MiddleCenter;
        (ERankType kind, int label)[] buttons = { (ERankType.StageStarCount, GameStrings.RankStars), (ERankType.StatScoreAll, GameStrings.Marathon), (ERankType.NoStatScoreAll, GameStrings.Sprint) };
        foreach (var b in buttons)
        {
            // The position is zero because the layout group places the buttons.
            var bt = UiStyle.TabButton(kinds, "bt" + b.kind, b.label, Anchor.TopLeft, Vector2.Zero, new Vector2(152, 52), 20);
            popup.uiPopupRankTypes.Add(new UIPopupRankType { eRankType = b.kind, btRankType = bt });
        }

        var view = UiKit.VerticalList(panel, "svRank", Anchor.Top, new Vector2(0, -487), new Vector2(496, 510), 6, new RectOffset(8, 8, 4, 8));
        var content = view.content!;
        var list = view.gameObject.AddComponent<RecycledList<PRankItem>>();
        list.rowName = "Rank";
        list.m_scrollRect = view;
        // Built by the same method as the player's own row below, so both are filled through the
        // same InitData and a change to the row's layout affects both.
        list.m_element = UIRankContent.Build(content, "RankRow", Color.white).gameObject;
        list.m_emptyObject = UiStyle.EmptyNote(view.transform, GameStrings.NoRankings);
        popup.rankScrollView = list;

        var mine = UiKit.Node(panel, "MyRank", Anchor.Bottom, new Vector2(0, 70), new Vector2(496, 116));
        UiKit.Image(mine, "UI/Card", Palette.Orange.WithAlpha(0.28f));
        UiStyle.Localized(UiKit.Label(mine, "txMyRank", "", 18, Palette.OrangeDark, Anchor.TopLeft, new Vector2(70, -16), new Vector2(120, 24), TextAnchor.MiddleLeft, bold: true), GameStrings.MyRank);
        var own = UIRankContent.Build(mine, "uiMyRankContent", Palette.White);
        // No layout group places this row, so its position is set by hand; 248 is half the frame's
        // width of 496.
        own.transform.anchoredPosition = new Vector2(248, -72);
        popup.uiMyRankContent = own;
        return popup.gameObject;
    }
}
