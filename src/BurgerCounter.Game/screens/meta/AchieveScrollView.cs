/*
 * Sorts achievements into three groups and shows them as one recycled list. SetListItems must run
 * again after a claim, as the groups are computed only there; InitList then fills rows by index
 * from the joined list. PopupBoxAchieve also reads the claimable group to claim everything at
 * once.
 */
namespace BurgerCounter.Game.Screens.Meta;

/// <summary>The achievement list: claimable first, then in progress, then claimed, each group in table order.</summary>
public sealed class AchieveScrollView : ScrollViewContentSizeFilter
{
    [NonSerialized] public List<AchieveData> resources = new();
    [NonSerialized] public List<AchieveData> achieveDoneDatas = new();
    [NonSerialized] public List<AchieveData> achieveNoDoneDatas = new();
    [NonSerialized] public List<AchieveData> achieveClearDatas = new();

    protected override void Awake() => StartInitialisation();

    public void SetListItems(List<AchieveData> list)
    {
        achieveDoneDatas = new List<AchieveData>();
        achieveNoDoneDatas = new List<AchieveData>();
        achieveClearDatas = new List<AchieveData>();
        var user = UserManager.Ins;
        foreach (var a in list)
        {
            // The claimed check comes first because a claimed achievement still meets its goal and
            // would otherwise return to the claimable group.
            if (user.achieveInfos.achieveClears.Contains(a.AchieveID)) achieveClearDatas.Add(a);
            else if (user.GetCollectionValue(a) >= a.Value) achieveDoneDatas.Add(a);
            else achieveNoDoneDatas.Add(a);
        }
        resources = achieveDoneDatas.Concat(achieveNoDoneDatas).Concat(achieveClearDatas).ToList();
        SetListCount(resources.Count, -1);
    }

    public override void InitList(GameObject gui, int index)
    {
        if (index < 0 || index >= resources.Count) { gui.SetActive(false); return; }
        gui.SetActive(true);
        gui.GetComponent<UIAchieveContent>()?.InitData(resources[index]);
    }
}
