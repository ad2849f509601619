/*
 * Draws one daily quest row and handles its claim. Progress is the player's running counter minus
 * the startValue kept in the quest's state, so what was done before the quest began does not
 * count. Build creates the controls, InitData fills them from the quest and that state, and
 * OnClickReward checks the live records again before it pays, refills the row, notifies listeners
 * and saves.
 */
using BurgerCounter.Game.Backend;

namespace BurgerCounter.Game.Screens.Meta;

/// <summary>One daily quest: progress since the day's set-up, its reward and the claim button or stamp.</summary>
public sealed class UIDailyQuestContent : Component
{
    public Text? txTitle, txValue, txRewardCount;
    public Slider? sdValue;
    public Image? imgRewardIcon;
    public GameObject? imgLock, objClear;
    public Button? btReward;
    [NonSerialized] public DailyQuest? dailyQuestJson;
    public double collectionValue;

    public void InitData(DailyQuest quest)
    {
        dailyQuestJson = quest;
        var user = UserManager.Ins;
        ClaimRowKit.SetText(txTitle, JsonManager.Ins.GetString(quest.Title));
        // The maximum is set before the value below, because a slider limits its value to the
        // current range.
        if (sdValue != null) sdValue.maxValue = (float)quest.Value;
        collectionValue = user.GetCollectionValue(quest);
        var state = user.DailyQuestState(quest);
        // With a counter at 120 and a startValue of 100 the progress is 20, so a quest asking for
        // 30 is not complete.
        double p = collectionValue - state.startValue;
        if (sdValue != null) sdValue.value = (float)p;
        ClaimRowKit.SetText(txValue, ClaimRowKit.Progress(p, quest.Value));
        bool complete = !state.isDone && p >= quest.Value;
        if (btReward != null)
        {
            btReward.interactable = complete;
            btReward.gameObject.SetActive(!state.isDone);
        }
        // The lock shows only while the quest is neither claimed nor reached; a claimed quest
        // shows the done mark instead.
        imgLock?.SetActive(!state.isDone && !complete);
        objClear?.SetActive(state.isDone);
        ClaimRowKit.SetReward(imgRewardIcon, txRewardCount, quest.ItemId, quest.Count);
    }

    public void OnClickReward()
    {
        var quest = dailyQuestJson;
        // Interactable is the state from the last InitData, a first filter before the records are
        // checked.
        if (quest == null || btReward == null || !btReward.IsInteractable()) return;
        var user = UserManager.Ins;
        // A screen left open over midnight: yesterday's quests have ended and today's start from here.
        bool newDay = user.OnDailyQuestCheck();
        // Fetched after the day check, so that it reflects any new set-up the check made.
        var state = user.DailyQuestState(quest);
        // The button reflects the moment the row was filled; the records decide.
        if (newDay || state.isDone || user.GetCollectionValue(quest) - state.startValue < quest.Value)
        {
            InitData(quest);
            return;
        }
        // Marked done before the payout, so another tap is refused by the check above and the
        // refill below shows the done mark.
        state.isDone = true;
        BackendManager.Ins.ClaimReward(EGameData.DailyQuests, state.dailyQuestID, quest.ItemId, quest.Count);
        RewardFly.Show([(quest.ItemId, quest.Count)]);
        user.SetCollectionValue(ECollectionType.DailyQuest, 1);
        InitData(quest);
        // Listeners are told once the quest is marked done and the row redrawn, so they read the
        // new state; the save follows, after their work.
        user.OnDailyQuestReward.OnNext(true);
        BackendManager.Ins.SaveData();
    }

    public static UIDailyQuestContent Build(RectTransform parent, string name, Vector2 pos, Color card)
    {
        var rt = UiKit.Node(parent, name, Anchor.Top, pos, new Vector2(470, 80));
        UiKit.Image(rt, "UI/Card", card);
        var row = rt.gameObject.AddComponent<UIDailyQuestContent>();
        (row.imgRewardIcon, row.txRewardCount) = ClaimRowKit.Reward(rt, "imgRewardIcon", "txRewardCount", Anchor.Left, new Vector2(46, 0), 68);
        row.txTitle = ClaimRowKit.Title(rt, new Vector2(210, -22), 21);
        (row.sdValue, row.txValue) = ClaimRowKit.ProgressBar(rt, "sdValue", "txValue", Anchor.TopLeft, new Vector2(210, -56), 210);
        row.btReward = ClaimRowKit.ClaimButton(rt, "btReward", Anchor.Right, new Vector2(-60, 0), new Vector2(100, 58));
        row.btReward.onClick.AddPersistentListener(row, static r => r.OnClickReward());
        // Same place and size as the claim button and built after it, so it covers the button
        // exactly.
        row.imgLock = ClaimRowKit.LockCover(rt, "imgLock", Anchor.Right, new Vector2(-60, 0), new Vector2(100, 58)).gameObject;
        row.objClear = ClaimRowKit.DoneMark(rt, "objClear", Anchor.Right, new Vector2(-60, 0), new Vector2(104, 60));
        return row;
    }
}
