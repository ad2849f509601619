/*
 * Splits the quest table by IsTop and binds the top quest to its own slot and the rest to the rows
 * below. The day check runs before any row is bound, because Start binds the lower rows just once.
 * Template builds the rows in advance, so QuestRows has to equal the number of quests whose IsTop
 * is 0.
 */
namespace BurgerCounter.Game.Screens.Meta;

/// <summary>The day's quests: the top quest in its own slot at the head, the others below, one claim each per day.</summary>
public sealed class PopupBoxDailyQuest : PopupBoxBase
{
    /// <summary>The rows of the template: one per quest of the table that is not the top quest.</summary>
    public const int QuestRows = 7;

    public UIDailyQuestContent? uIDailyQuestContentLast;
    public List<UIDailyQuestContent> uIDailyQuestContents = new();
    [NonSerialized] public DailyQuest? topDailyQuestJson;

    protected override void Start()
    {
        // A screen opened after midnight shows the new day's quests.
        UserManager.Ins.OnDailyQuestCheck();
        var quests = JsonManager.Ins.GetJson<DailyQuest>();
        // Find takes the first match in table order. A quest whose IsTop is neither 1 nor 0 would
        // appear in neither place.
        topDailyQuestJson = quests.Find(q => q.IsTop == 1);
        if (topDailyQuestJson == null)
        {
            Log.Error("topDailyQuestJson == null");
            return;
        }
        uIDailyQuestContentLast?.InitData(topDailyQuestJson);
        var dailyQuestJsons = quests.Where(q => q.IsTop == 0).ToList();
        // The top quest is already bound at this point, so it still shows when the counts differ.
        // The lower rows are then left unbound, since indexing them by quest could run past the
        // end of the list.
        if (uIDailyQuestContents.Count != dailyQuestJsons.Count)
        {
            Log.Error("uIDailyQuestContents.Count != dailyQuestJsons.Count");
            return;
        }
        for (int i = 0; i < dailyQuestJsons.Count; i++) uIDailyQuestContents[i].InitData(dailyQuestJsons[i]);
        // A quest reward binds the top row again and leaves the lower rows as they are. This is
        // reached only when both checks above have passed.
        UserManager.Ins.OnDailyQuestReward.Subscribe(_ =>
        {
            if (topDailyQuestJson != null) uIDailyQuestContentLast?.InitData(topDailyQuestJson);
        }).AddTo(this);
    }

    public void OnClickClose() => CloseSelf();

    public override void Close() => NotifyManager.Ins.InitNotify();

    public static GameObject Template()
    {
        var (popup, panel) = UiStyle.PopupFrame<PopupBoxDailyQuest>(PopupBoxType.PopupBoxDailyQuest, new Vector2(520, 880), GameStrings.DailyQuests);
        UiStyle.CloseButton(panel).onClick.AddPersistentListener(popup, static p => p.OnClickClose());

        var top = UiKit.Node(panel, "TopQuest", Anchor.Top, new Vector2(0, -150), new Vector2(490, 124));
        UiKit.Image(top, "UI/Card", Palette.Yellow.WithAlpha(0.55f));
        UiStyle.Localized(UiKit.Label(top, "txBonus", "", 19, Palette.OrangeDark, Anchor.Top, new Vector2(0, -16), new Vector2(440, 24), TextAnchor.MiddleCenter, bold: true), GameStrings.BonusQuest);
        popup.uIDailyQuestContentLast = UIDailyQuestContent.Build(top, "uIDailyQuestContentLast", new Vector2(0, -74), Palette.White);
        // The lower rows are named Quest1 to Quest7 and sit 86 apart, from -270 down to -786 in a
        // panel 880 high.
        for (int i = 0; i < QuestRows; i++)
            popup.uIDailyQuestContents.Add(UIDailyQuestContent.Build(panel, $"Quest{i + 1}", new Vector2(0, -270 - 86 * i), Palette.Cream));
        return popup.gameObject;
    }
}
