/*
 * Draws one day of the attendance board and pays out its reward. Build lays out the row, and
 * InitData compares the day with the player's attendance record to choose between its covers,
 * highlight and done mark. The record's iDay holds the last day claimed, so just the following day
 * can be open. OnClickGetReward checks the record again, advances it, pays, animates, refills the
 * row and saves.
 */
using BurgerCounter.Game.Backend;

namespace BurgerCounter.Game.Screens.Meta;

/// <summary>One day of the attendance board: its reward, and the claim button while it is the day to claim.</summary>
public sealed class UIAttendContent : Component
{
    public static readonly Color Day6Outline = new(0.04705883f, 0.3882353f, 0, 1);
    public static readonly Color DayOutline = new(0.3962264f, 0.1398446f, 0, 1);

    public Text? txDay, txCount, txBtReward;
    public Outline? outlineDay;
    public Image? imgIcon;
    public GameObject? imgRewardDisable, objDisableButton, objAttendDone, objDay6;
    /// <summary>The frame of the day to claim now: only today's row is highlighted.</summary>
    public GameObject? objToday;
    /// <summary>
    /// Set by InitData; until then a tap on the claim button does nothing.
    /// </summary>
    [NonSerialized] public Attendance? attendanceJson;

    public void InitData(Attendance day)
    {
        attendanceJson = day;
        var user = UserManager.Ins;
        ClaimRowKit.SetText(txDay, JsonManager.Ins.Format(GameStrings.AttendanceDay, day.Day));
        ClaimRowKit.SetReward(imgIcon, txCount, day.ItemId, day.Count);
        // Days are claimed strictly in order: with iDay at 3, day 4 is open if today's claim is
        // still free, while day 5 stays covered.
        bool open = user.CanAttendToday() && day.Day == user.attendInfo.iDay + 1;
        imgRewardDisable?.SetActive(!open);
        objDisableButton?.SetActive(!open);
        // Days up to and including iDay are done. They are not open either, so the done mark shows
        // along with the covers.
        objAttendDone?.SetActive(user.attendInfo.iDay >= day.Day);
        objDay6?.SetActive(day.Day == 6);
        objToday?.SetActive(open);
        if (outlineDay != null) outlineDay.effectColor = day.Day == 6 ? Day6Outline : DayOutline;
    }

    public void OnClickGetReward()
    {
        var day = attendanceJson;
        // The active cover marks the row as not claimable, so the tap ends here.
        if (day == null || (objDisableButton != null && objDisableButton.activeSelf)) return;
        var user = UserManager.Ins;
        // The covers reflect the moment the row was filled; the record decides.
        if (!user.CanAttendToday() || day.Day != user.attendInfo.iDay + 1)
        {
            // The row was out of date: it is redrawn from the record and nothing is paid.
            InitData(day);
            return;
        }
        // The record moves on before the payout: the claim time is stamped and iDay goes up by
        // one, so it equals day.Day when ClaimReward receives it. Paying first would pass the
        // previous day's number.
        user.attendInfo.dtRecive = user.nowTime;
        user.attendInfo.iDay++;
        BackendManager.Ins.ClaimReward(EGameData.AttendInfo, user.attendInfo.iDay, day.ItemId, day.Count);
        RewardFly.Show([(day.ItemId, day.Count)]);
        // Redraws this row alone, now with its done mark; the neighbouring rows are not touched
        // from here.
        InitData(day);
        // Saving comes last so that the new claim time and day number are included.
        BackendManager.Ins.SaveData();
    }

    /// <summary>
    /// The index only names the node; which day the row stands for comes from InitData.
    /// </summary>
    public static UIAttendContent Build(RectTransform parent, int index, float y)
    {
        var rt = UiKit.Node(parent, $"Day{index}", Anchor.Top, new Vector2(0, y), new Vector2(470, 76));
        var row = rt.gameObject.AddComponent<UIAttendContent>();
        // The negative insets let this yellow card stick out 4 on each side. It is built before
        // the cream back, which hides its middle and leaves a frame.
        var today = UiKit.Image(UiKit.Fill(rt, "objToday", -4, -4, -4, -4), "UI/Card", Palette.Yellow);
        row.objToday = today.gameObject;
        UiKit.Image(rt, "Back", "UI/Card", Palette.Cream, Anchor.Center, Vector2.Zero, new Vector2(470, 76));
        // Day 6 is marked as a special reward (a gift at its corner), not framed as the day to claim.
        var day6 = UiKit.Image(rt, "objDay6", "Icon/Gift", Color.white, Anchor.TopLeft, new Vector2(14, -14), new Vector2(34, 34));
        day6.preserveAspect = true;
        row.objDay6 = day6.gameObject;
        row.txDay = UiKit.Label(rt, "txDay", "", 26, Palette.White, Anchor.Left, new Vector2(78, 0), new Vector2(136, 40), TextAnchor.MiddleCenter, bold: true);
        row.outlineDay = row.txDay.gameObject.AddComponent<Outline>();
        row.outlineDay.effectDistance = new Vector2(2, -2);
        var reward = UiKit.Node(rt, "Reward", Anchor.Center, new Vector2(-10, 0), new Vector2(150, 64));
        row.imgIcon = UiKit.Image(reward, "imgIcon", null, Color.white, Anchor.Left, new Vector2(30, 0), new Vector2(50, 50));
        row.imgIcon.preserveAspect = true;
        row.txCount = UiKit.Label(reward, "txCount", "", 24, Palette.Brown, Anchor.Left, new Vector2(110, 0), new Vector2(96, 36), TextAnchor.MiddleLeft, bold: true);
        // Lies half-transparent over icon and count, so the reward of a day that is not open looks
        // faded but can still be read.
        row.imgRewardDisable = UiKit.Image(UiKit.Fill(reward, "imgRewardDisable"), "UI/Pill", Palette.Cream.WithAlpha(0.6f)).gameObject;
        var bt = UiStyle.LocalizedButton(rt, "btReward", GameStrings.Claim, Palette.Green, Anchor.Right, new Vector2(-66, 0), new Vector2(112, 58), 24);
        row.txBtReward = bt.transform.Find("Text")!.gameObject.GetComponent<Text>();
        bt.onClick.AddPersistentListener(row, static r => r.OnClickGetReward());
        // This grey cover takes raycasts but is a child of the button, which is why
        // OnClickGetReward also tests whether it is active.
        row.objDisableButton = UiKit.Image(UiKit.Fill(bt.transform, "objDisableButton"), "UI/Button", Palette.Grey, raycast: true).gameObject;
        row.objAttendDone = ClaimRowKit.DoneMark(rt, "objAttendDone", Anchor.Right, new Vector2(-66, 0), new Vector2(116, 60));
        return row;
    }
}
