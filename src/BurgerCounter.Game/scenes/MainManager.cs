/*
 * Runs the lobby once its objects are built. Start fills the stage list, then goes through ads,
 * daily resets, notices and whatever screen the previous scene asked to have opened, while
 * InitialScroll waits for the end of the frame to bring the selected stage into view. The page
 * buttons move the same content through PageScroll. The OnClick methods pass their popup slot to
 * Open and store what comes back. Progress and the selected stage are kept in UserManager, not
 * here.
 */
using System.Collections;
using System.Globalization;
using BurgerCounter.Game.Backend;
using BurgerCounter.Game.Screens.Stage;
using BurgerCounter.Game.Screens;
using BurgerCounter.Game.Services;

namespace BurgerCounter.Game.Scenes;

/// <summary>
/// The lobby: runs the entry checks, shows the stage map scrolled to the player's stage, and opens the
/// feature screens from its buttons (each at most once at a time).
/// </summary>
public sealed class MainManager : Component
{
    public const string SceneName = SceneNames.Main;

    public RecycledList<StageData>? stageScrollView;
    public VerticalLayoutGroup? layoutStageContent;
    public RectTransform? rctStageContent;
    public Button? btTopStage, btBottomStage;
    /// <summary>
    /// One slot for each popup kind, holding the object last shown; Open checks it to decide
    /// whether a new popup is needed.
    /// </summary>
    [NonSerialized]
    public GameObject? popupBoxShop, popupBoxTicketNone, popupBoxStat, popupBoxAttendance, popupBoxDailyQuest,
        popupBoxSetting, popupBoxAchieve, popupBoxRank, popupBoxTimeAttackEnter, popupBoxMail, popupBoxSpecial;

    protected override void Start()
    {
        AudioManager.Ins.PlayBGM(EAudioBGM.Main);
        var user = UserManager.Ins;
        ShowStages();
        // Runs only as far as its first wait here, so the rest of Start finishes first and a stage
        // selected further down is the one scrolled to.
        StartCoroutine(InitialScroll());
        if (user.ticketInfo.ticketCount <= 0 && LoadManager.beforeScene == ESceneType.Game && !popupBoxTicketNone.IsAlive())
            popupBoxTicketNone = PopupBox.Ins.Show(PopupBoxType.PopupBoxTicketNone, new PopupBoxBaseParam { canvasType = PopupCanvasType.Popup_Middle, isCloseToPopup = true });
        if (LoadManager.beforeScene == ESceneType.Game) GoogleAdsManager.Ins.ShowBannerAds();
        else if (LoadManager.beforeScene == ESceneType.Login) GoogleAdsManager.Ins.LoadBannerAds();
        // The day's rules run again on every visit, so a session that spans midnight gets the new day.
        user.OnAttendDayCheck();
        user.OnDailyQuestCheck();
        if (user.IsAttendanceDue()) OnClickAttendance();
        NotifyManager.Ins.InitNotify();
        ResetDailyShop(user);
        if (BackendManager.Ins.withdrawalCancelled)
        {
            // Cleared before the message is shown, so the next visit to the lobby does not repeat
            // it.
            BackendManager.Ins.withdrawalCancelled = false;
            Dialogs.Message(JsonManager.Ins.GetString(GameStrings.DeletionCancelled), tapOutsideCloses: true).Show();
        }
        if (LoadManager.beforeScene == ESceneType.Game && user.lastSpecialChapter != null) OnClickSpecial();
        // Another device may have saved since this one last read: its records are read and shown, merged with ours.
        var backend = BackendManager.Ins;
        // Subscribed before the check below starts, so a refresh raised during that call is not
        // missed.
        backend.OnRecordsRefreshed.Subscribe(_ => ShowStages()).AddTo(this);
        backend.CheckForNewerSaves();
        // Back from a replay chosen on the rankings: they open again where the player left them.
        if (RunState.Current.reopenRanksAt != null) OnClickRank();
        // Next stage on a won play: its ready popup.
        if (RunState.Current.readyStageOnEntry is > 0 and var next)
        {
            // Consumed here; left set, it would open the ready popup again on the next visit.
            RunState.Current.readyStageOnEntry = 0;
            var row = JsonManager.Ins.GetJson<StageData>().Find(s => s.Stage == next);
            if (row != null)
            {
                // InitialScroll reads this number after the frame ends, so the map moves to the
                // same stage as the popup.
                user.stageSelectNumber = next;
                StageContent.OpenReady(row);
            }
        }
        if (JsonManager.Ins.ContentFaults.Count > 0)
            PlayerNotices.Ins.Tell(JsonManager.Ins.Format(GameStrings.ContentDamaged, string.Join("\n", JsonManager.Ins.ContentFaults.Take(3))));
        PlayerNotices.Ins.ShowPending();
    }

    /// <summary>
    /// Rows numbered 0 or below are kept off the map. Calling this again hands the list fresh
    /// items, and InitData then reads the current stars for each row it binds.
    /// </summary>
    private void ShowStages() => stageScrollView?.SetListItems(JsonManager.Ins.GetJson<StageData>().Where(s => s.Stage > 0).ToList(), static (StageContent row, StageData s) => row.InitData(s));

    private static void ResetDailyShop(UserManager user)
    {
        var now = user.nowTime;
        foreach (var row in JsonManager.Ins.GetJson<ShopData>().Where(s => s.eSellType == ESellType.Daily))
        {
            var info = user.shopInfos.ShopInfos.Find(i => i.UID == row.UID);
            // Shop rows without a purchase record have nothing to reset, and a record already
            // stamped today keeps its count. A count of 3 stamped yesterday becomes 0 and gets
            // today's stamp, so a later visit on the same day leaves new purchases alone.
            if (info == null || info.dtLastBuy.Date == now.Date) continue;
            info.dtLastBuy = now;
            info.buyCount = 0;
        }
    }

    private RectTransform? Content => layoutStageContent?.transform;

    private IEnumerator InitialScroll()
    {
        // The scroll needs row and view heights, so it waits until the frame's layout has been
        // done.
        yield return new WaitForEndOfFrame();
        var user = UserManager.Ins;
        var stars = user.stageData.starCounts;
        if (stars.Count == 0) yield break;
        // -1 means no stage has been chosen yet. The stage after the highest one in the star
        // records is taken: each key is a number behind one leading character, so a highest number
        // of 12 selects 13. A key that does not parse leaves -1, which skips the scroll below.
        if (user.stageSelectNumber == -1)
        {
            try { user.stageSelectNumber = 1 + stars.Keys.Select(k => int.Parse(k[1..], CultureInfo.InvariantCulture)).Max(); }
            catch (FormatException) { }
            catch (OverflowException) { }
        }
        int n = user.stageSelectNumber;
        // The first five stages are reached without moving the map from its top.
        if (n > 5 && Content != null && layoutStageContent != null && rctStageContent != null && stageScrollView != null)
        {
            // Places the bottom edge of row n about a third of the way down the view. With the
            // lobby's spacing 6, top padding 24, row height 124 and view height 740, stage 10
            // gives 54 + 24 + 1240 - 244.2 = 1073.8.
            float y = layoutStageContent.spacing * (n - 1) + layoutStageContent.padding.top + rctStageContent.rect.height * n - 0.33f * stageScrollView.transform.rect.height;
            Content.localPosition = new Vector3(0, y, 0);
            // Ends any leftover scroll movement, which would otherwise carry the content away from
            // the position just set.
            stageScrollView.m_scrollRect?.StopMovement();
        }
        // Sent even when nothing was scrolled, so that the rows, bound before the number was
        // worked out, update their selection marks.
        user.OnStageSelect.OnNext(n);
    }

    public void OnClickPageUp() => OnScrollView(true);
    public void OnClickPageDown() => OnScrollView(false);

    public void OnScrollView(bool isTop)
    {
        // Both buttons stay off until PageScroll finishes, since two running scrolls would both
        // write the content's position.
        if (btTopStage != null) btTopStage.interactable = false;
        if (btBottomStage != null) btBottomStage.interactable = false;
        StartCoroutine(PageScroll(isTop));
    }

    private IEnumerator PageScroll(bool isTop)
    {
        if (Content == null || layoutStageContent == null || rctStageContent == null) yield break;
        float s = isTop ? -20 : 20;
        float y0 = Content.localPosition.Y;
        // A page is 20 rows, and a larger y lies further down the map. With padding 24, spacing 6
        // and row height 124, paging down moves by 24 + 120 + 2480 = 2624 and paging up by 24 -
        // 120 - 2480 = -2576.
        float d = layoutStageContent.padding.top + s * layoutStageContent.spacing + s * rctStageContent.rect.height;
        for (int i = 1; i <= 15; i++)
        {
            // Each frame adds d / 2^i, so the first covers half the distance, the second a
            // quarter, and the movement slows towards its end.
            float y = Content.localPosition.Y + d * MathF.Pow(2, 15 - i) / MathF.Pow(2, 15);
            if (y < 0)
            {
                Content.localPosition = new Vector3(0, 0, 0);
                break;
            }
            Content.localPosition = new Vector3(0, y, 0);
            yield return null;
        }
        // The halving steps stop just short of d, so the exact target is set here. The same limit
        // of 0 covers the early break at the top of the map.
        Content.localPosition = new Vector3(0, Math.Max(y0 + d, 0), 0);
        if (btTopStage != null) btTopStage.interactable = true;
        if (btBottomStage != null) btBottomStage.interactable = true;
    }

    /// <summary>
    /// Returns the popup still on screen, dropping the new param, or shows a new one with the
    /// shared canvas and closing options filled in. Callers must store the result in the slot they
    /// passed, or the next click would open a second copy.
    /// </summary>
    private GameObject? Open(GameObject? slot, PopupBoxType kind, PopupBoxBaseParam param, PopupCanvasType canvas = PopupCanvasType.Popup_Bottom)
    {
        if (slot.IsAlive()) return slot;
        param.canvasType = canvas;
        param.isCloseToPopup = true;
        return PopupBox.Ins.Show(kind, param);
    }

    public void OnClickStat() => popupBoxStat = Open(popupBoxStat, PopupBoxType.PopupBoxStat, new PopupBoxStatParam { CloseToAlpha = 0.75f }, PopupCanvasType.Popup_Middle);
    public void OnClickAttendance() => popupBoxAttendance = Open(popupBoxAttendance, PopupBoxType.PopupBoxAttendance, new PopupBoxBaseParam());
    public void OnClickDailyQuest() => popupBoxDailyQuest = Open(popupBoxDailyQuest, PopupBoxType.PopupBoxDailyQuest, new PopupBoxBaseParam());
    public void OnClickSetting() => popupBoxSetting = Open(popupBoxSetting, PopupBoxType.PopupBoxSetting, new PopupBoxBaseParam());
    public void OnClickAchieve() => popupBoxAchieve = Open(popupBoxAchieve, PopupBoxType.PopupBoxAchieve, new PopupBoxBaseParam());
    public void OnClickRank() => popupBoxRank = Open(popupBoxRank, PopupBoxType.PopupBoxRank, new PopupBoxBaseParam());
    public void OnClickTimeAttack() => popupBoxTimeAttackEnter = Open(popupBoxTimeAttackEnter, PopupBoxType.PopupBoxTimeAttackEnter, new PopupBoxBaseParam());
    public void OnClickMail() => popupBoxMail = Open(popupBoxMail, PopupBoxType.PopupBoxMail, new PopupBoxBaseParam());
    public void OnClickShop() => popupBoxShop = Open(popupBoxShop, PopupBoxType.PopupBoxShop, new PopupBoxShopParam { eShopTab = EShopTab.Pack });
    public void OnClickSpecial() => popupBoxSpecial = Open(popupBoxSpecial, PopupBoxType.PopupBoxSpecialStage, new PopupBoxBaseParam());
}
