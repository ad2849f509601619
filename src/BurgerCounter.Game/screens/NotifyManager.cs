/*
 * Decides which badges are lit and tells the views to redraw. InitNotify starts Recompute for a
 * kind, which checks the player state, for some kinds against the game tables, and ends in
 * SetNotifyType; that stores the flag in PlayerPrefs and publishes the kind on OnNotifyType.
 * Subscribers receive only the kind and read the flag back through GetNotifyType.
 */
using System.Collections;
using BurgerCounter.Game.Backend;

namespace BurgerCounter.Game.Screens;

/// <summary>The red-dot badges: recomputed from the tables and the player state, stored in the local preferences.</summary>
public sealed class NotifyManager : Singleton<NotifyManager>
{
    public readonly Subject<ENotifyType> OnNotifyType = new();
    [NonSerialized] private readonly WaitForEndOfFrame waitFrame = new();
    /// <summary>
    /// Daily quest rows seen since the last pause; as a field it carries over from one run to the
    /// next.
    /// </summary>
    public int waitFrameCnt;

    public void Init() { }

    /// <summary>
    /// The flag is written before the kind is published, because a badge reads it back as soon as
    /// it is told.
    /// </summary>
    public void SetNotifyType(ENotifyType _eNotifyType, bool _isValue)
    {
        PlayerPrefs.SetInt(_eNotifyType.ToString(), _isValue ? 1 : 0);
        OnNotifyType.OnNext(_eNotifyType);
    }

    public bool GetNotifyType(ENotifyType _eNotifyType) => PlayerPrefs.GetInt(_eNotifyType.ToString(), 0) == 1;

    /// <summary>
    /// Mail_Admin and Mail_Rank are left out because the Mail run sets both; Recompute has no case
    /// for them and would store them as off.
    /// </summary>
    public void InitNotify()
    {
        InitNotify(ENotifyType.Achieve);
        InitNotify(ENotifyType.DailyQuest);
        InitNotify(ENotifyType.Mail);
        InitNotify(ENotifyType.Attendance);
        InitNotify(ENotifyType.Special);
    }

    public void InitNotify(ENotifyType eNotifyType)
    {
        StartCoroutine(Recompute(eNotifyType));
        OnNotifyType.OnNext(eNotifyType);
    }

    public void SetAllNotifyMarkOff()
    {
        foreach (var t in Enum.GetValues<ENotifyType>()) SetNotifyType(t, false);
    }

    private IEnumerator Recompute(ENotifyType kind)
    {
        Log.Info("InitNotifyCour : " + kind);
        bool on = false;
        var user = UserManager.Ins;
        switch (kind)
        {
            case ENotifyType.Achieve:
                foreach (var row in JsonManager.Ins.GetJson<AchieveData>())
                {
                    if (user.achieveInfos.achieveClears.Contains(row.AchieveID)) continue;
                    if (user.GetCollectionValue(row) >= row.Value) { on = true; break; }
                }
                break;
            case ENotifyType.DailyQuest:
                if (user.dailyQuests.dailyQuests.Count == 0) break;
                foreach (var row in JsonManager.Ins.GetJson<DailyQuest>())
                {
                    // The fourth row counted waits for the end of the frame before it is checked,
                    // which spreads a long table over several frames.
                    if (++waitFrameCnt >= 4)
                    {
                        waitFrameCnt = 0;
                        yield return waitFrame;
                    }
                    var state = user.dailyQuests.dailyQuests.Find(q => q.dailyQuestID == row.DailyQuestID);
                    // Progress is measured from startValue, not from zero: with startValue 40 and
                    // a goal of 5, the badge lights at 45.
                    if (state != null && !state.isDone && user.GetCollectionValue(row) - state.startValue >= row.Value) { on = true; break; }
                }
                break;
            case ENotifyType.Mail:
                var backend = BackendManager.Ins;
                bool admin = backend.mailDatas_admins.Count > 0, rank = backend.mailDatas_ranks.Count > 0;
                SetNotifyType(ENotifyType.Mail_Admin, admin);
                SetNotifyType(ENotifyType.Mail_Rank, rank);
                on = admin || rank;
                break;
            case ENotifyType.Attendance:
                on = user.IsAttendanceDue();
                break;
            case ENotifyType.Special:
                // A chapter whose every star is collected and whose reward is still to take.
                var stages = JsonManager.Ins.GetJson<SpecialStageData>();
                foreach (var chapter in JsonManager.Ins.GetJson<SpecialChapterReward>())
                {
                    if (user.specialReward.specialRewardChapter.Contains(chapter.Chapter)) continue;
                    var rows = stages.Where(s => s.Chapter == chapter.Chapter).ToList();
                    // All is true for an empty list, so without the count check a chapter that has
                    // no stages would light the badge.
                    if (rows.Count > 0 && rows.All(s => user.stageData.GetSpecialStarCount(s.Chapter, s.Stage) >= 3)) { on = true; break; }
                }
                break;
        }
        SetNotifyType(kind, on);
    }
}
