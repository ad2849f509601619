/*
 * Sorts the achievement table into claimable, open and claimed rows and pays out claims. ShowList
 * rebuilds both the list on screen and the claimable field, and OnClickAllClear walks that field,
 * saves once and calls ShowList again. Claim is static and tests every condition itself, so it
 * does not depend on how fresh claimable is. It changes memory only: its caller has to call
 * SaveData.
 */
using BurgerCounter.Game.Backend;

namespace BurgerCounter.Game.Screens.Meta;

/// <summary>The achievements: lifetime goals on the collection counters, each claimed once, for good.</summary>
public sealed class PopupBoxAchieve : PopupBoxBase
{
    public RecycledList<AchieveData>? achieveScrollView;
    [NonSerialized] private List<AchieveData> claimable = new();

    protected override void Start() => ShowList();

    /// <summary>Claimable first, then in progress, then claimed, each group in table order.</summary>
    private void ShowList()
    {
        var user = UserManager.Ins;
        var open = new List<AchieveData>();
        var claimed = new List<AchieveData>();
        claimable = new List<AchieveData>();
        foreach (var a in JsonManager.Ins.GetJson<AchieveData>())
        {
            // The claimed test comes first, because a claimed achievement can still meet its goal
            // and would otherwise be listed as claimable again. With a Value of 10, a counter at
            // 10 is claimable and one at 9 is still open.
            if (user.achieveInfos.achieveClears.Contains(a.AchieveID)) claimed.Add(a);
            else if (user.GetCollectionValue(a) >= a.Value) claimable.Add(a);
            else open.Add(a);
        }
        achieveScrollView?.SetListItems(claimable.Concat(open).Concat(claimed).ToList(), static (UIAchieveContent row, AchieveData a) => row.InitData(a));
    }

    /// <summary>Records the claim and credits the reward in memory; false when there is nothing to claim.</summary>
    public static bool Claim(AchieveData achievement, List<(string itemId, long count)>? gained = null)
    {
        var user = UserManager.Ins;
        if (user.achieveInfos.achieveClears.Contains(achievement.AchieveID)) return false;
        if (user.GetCollectionValue(achievement) < achievement.Value) return false;
        // The reward is looked up before anything is recorded, so an achievement without one stays
        // unclaimed instead of being used up for nothing.
        var reward = UIAchieveContent.RewardOf(achievement);
        if (reward == null)
        {
            Log.Error("AchieveReward == null : " + achievement.RewardGroupID);
            return false;
        }
        user.achieveInfos.achieveClears.Add(achievement.AchieveID);
        BackendManager.Ins.ClaimReward(EGameData.AchieveInfos, achievement.AchieveID, reward.ItemId, reward.Count);
        gained?.Add((reward.ItemId, reward.Count));
        return true;
    }

    public void OnClickAllClear()
    {
        if (achieveScrollView == null) return;
        if (claimable.Count == 0)
        {
            Dialogs.Toast(GameStrings.NoRewardsYet, PopupCanvasType.Popup_Top);
            return;
        }
        // The |= below calls Claim for each entry, even once any is true. Writing it as any ||
        // Claim(...) would stop claiming after the first success.
        bool any = false;
        var gained = new List<(string itemId, long count)>();
        // A row claimed on its own since the list was built is skipped by Claim.
        foreach (var a in claimable) any |= Claim(a, gained);
        RewardFly.Show(gained);
        // One save covers the whole batch, and a batch in which nothing was claimed is not saved.
        if (any) BackendManager.Ins.SaveData();
        ShowList();
        Dialogs.Toast(any ? GameStrings.RewardsClaimed : GameStrings.NoRewardsYet, PopupCanvasType.Popup_Top);
    }

    public void OnClickClose() => CloseSelf();

    public override void Close() => NotifyManager.Ins.InitNotify();

    public static GameObject Template()
    {
        var (popup, panel) = UiStyle.PopupFrame<PopupBoxAchieve>(PopupBoxType.PopupBoxAchieve, new Vector2(520, 860), GameStrings.Achievements);
        UiStyle.CloseButton(panel).onClick.AddPersistentListener(popup, static p => p.OnClickClose());
        var view = UiKit.VerticalList(panel, "svAchieve", Anchor.Top, new Vector2(0, -431), new Vector2(500, 670), 8, new RectOffset(15, 15, 4, 10));
        var content = view.content!;
        // This row is the element the list is given for its entries, so it has to be built under
        // the view's content before m_element is set.
        var row = UIAchieveContent.Build(content);
        var list = view.gameObject.AddComponent<RecycledList<AchieveData>>();
        list.m_scrollRect = view;
        list.m_element = row.gameObject;
        popup.achieveScrollView = list;
        var all = UiStyle.LocalizedButton(panel, "btAllClear", GameStrings.ClaimAll, Palette.Orange, Anchor.Bottom, new Vector2(0, 50), new Vector2(260, 72), 28);
        all.onClick.AddPersistentListener(popup, static p => p.OnClickAllClear());
        return popup.gameObject;
    }
}
