/*
 * Draws one achievement row and handles claiming its reward. Build creates the row and its
 * controls, and InitData fills it from an AchieveData and the player's records, and is called
 * again after each successful claim. The claim button, the lock cover and the done mark share one
 * spot, and InitData decides which of them show. A tap goes through OnClickReward to
 * PopupBoxAchieve.Claim, then the reward animation, the refill and the save.
 */
using BurgerCounter.Game.Backend;

namespace BurgerCounter.Game.Screens.Meta;

/// <summary>One achievement: its title, progress on its counter, its reward and the claim button or stamp.</summary>
public sealed class UIAchieveContent : Component
{
    public Image? imgRewardIcon;
    public Text? txRewardCount, txTitle;
    public Slider? sdValue;
    public Text? txSdValue;
    public Button? btReward, btNoGoal;
    public GameObject? objClear;
    [NonSerialized] public AchieveData? achieveData;
    [NonSerialized] public AchieveReward? achieveReward;
    /// <summary>
    /// The player's counter as it stood at the last InitData; it does not follow later changes.
    /// </summary>
    public double currentValue;

    public void InitData(AchieveData achievement)
    {
        achieveData = achievement;
        // Recycled rows take their achievement's name, so scripts and tests can find a row by path.
        gameObject.name = "Achieve" + achievement.AchieveID;
        var user = UserManager.Ins;
        ClaimRowKit.SetText(txTitle, JsonManager.Ins.GetString(achievement.Title));
        currentValue = user.GetCollectionValue(achievement);
        if (sdValue != null)
        {
            sdValue.maxValue = 1;
            // The bar runs from 0 to 1, so 30 of 120 gives 0.25. A goal of zero or less shows a
            // full bar and avoids dividing by zero.
            sdValue.value = achievement.Value > 0 ? (float)(currentValue / achievement.Value) : 1;
        }
        ClaimRowKit.SetText(txSdValue, ClaimRowKit.Progress(currentValue, achievement.Value));
        bool claimed = user.achieveInfos.achieveClears.Contains(achievement.AchieveID);
        // Claimed wins over reached, which leaves three states: claimed shows the done mark,
        // complete an active button, and anything else the button under its cover.
        bool complete = !claimed && currentValue >= achievement.Value;
        if (btReward != null) btReward.interactable = complete;
        btNoGoal?.gameObject.SetActive(!claimed && !complete);
        objClear?.SetActive(claimed);
        btReward?.gameObject.SetActive(!claimed);
        achieveReward = RewardOf(achievement);
        if (achieveReward != null) ClaimRowKit.SetReward(imgRewardIcon, txRewardCount, achieveReward.ItemId, achieveReward.Count);
    }

    /// <summary>An achievement pays the first reward row of its group.</summary>
    public static AchieveReward? RewardOf(AchieveData achievement)
        => JsonManager.Ins.GetJson<AchieveReward>().Find(r => r.RewardGroupID == achievement.RewardGroupID);

    public void OnClickReward()
    {
        // InitData makes the button interactable only for a reached, unclaimed goal, so this check
        // also stops calls that do not come from a tap.
        if (achieveData == null || btReward == null || !btReward.IsInteractable()) return;
        var gained = new List<(string itemId, long count)>();
        // Claim reports what it paid through the list; when it returns false, nothing is shown,
        // refilled or saved.
        if (!PopupBoxAchieve.Claim(achieveData, gained)) return;
        RewardFly.Show(gained);
        // The refill reads the records after the claim, so the row moves to its claimed look
        // before the save.
        InitData(achieveData);
        BackendManager.Ins.SaveData();
    }

    public static UIAchieveContent Build(RectTransform content)
    {
        var rt = ClaimRowKit.Card(content, "Achieve", new Vector2(470, 104), Color.white);
        var row = rt.gameObject.AddComponent<UIAchieveContent>();
        (row.imgRewardIcon, row.txRewardCount) = ClaimRowKit.Reward(rt, "imgRewardIcon", "txRewardCount", Anchor.Left, new Vector2(50, 0));
        row.txTitle = ClaimRowKit.Title(rt, new Vector2(215, -28), 22);
        (row.sdValue, row.txSdValue) = ClaimRowKit.ProgressBar(rt, "sdValue", "txSdValue", Anchor.TopLeft, new Vector2(215, -68), 210);
        row.btReward = ClaimRowKit.ClaimButton(rt, "btReward", Anchor.Right, new Vector2(-62, 0), new Vector2(104, 64));
        row.btReward.onClick.AddPersistentListener(row, static r => r.OnClickReward());
        // Built after the claim button at the same place and size, so it lies on top of it.
        var noGoal = ClaimRowKit.LockCover(rt, "btNoGoal", Anchor.Right, new Vector2(-62, 0), new Vector2(104, 64));
        var cover = noGoal.gameObject.AddComponent<Button>();
        // A cover, not a control: it only keeps taps off the claim button under it.
        cover.interactable = false;
        // The cover is permanently disabled, so disabledColor must be white too, or the disabled
        // tint would change its look.
        cover.colors = new ColorBlock { normalColor = Color.white, pressedColor = Color.white, disabledColor = Color.white };
        row.btNoGoal = cover;
        row.objClear = ClaimRowKit.DoneMark(rt, "objClear", Anchor.Right, new Vector2(-62, 0), new Vector2(108, 66));
        return row;
    }
}
