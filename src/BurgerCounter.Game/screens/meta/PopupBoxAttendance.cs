/*
 * Binds one row to each day of the attendance table and binds them again when the player's
 * attendance state changes. Start does the first Fill, which also records the state shown; Update
 * compares that record with the current state about once a second. The rows come from Template, so
 * DayRows has to equal the number of days in the table.
 */
namespace BurgerCounter.Game.Screens.Meta;

/// <summary>The attendance board: one reward per calendar day of play, paid in the board's order.</summary>
public sealed class PopupBoxAttendance : PopupBoxBase
{
    /// <summary>The rows of the template: one per day of the table.</summary>
    public const int DayRows = 7;

    public List<UIAttendContent> uiAttendContents = new();

    /// <summary>
    /// Stays false when Start finds the wrong number of rows, which keeps Update from calling Fill
    /// and indexing rows that do not match the days.
    /// </summary>
    [NonSerialized] private bool filled;
    [NonSerialized] private (int day, bool due) filledState;
    [NonSerialized] private float sinceCheck;

    protected override void Start()
    {
        var days = JsonManager.Ins.GetJson<Attendance>();
        if (uiAttendContents.Count != days.Count)
        {
            Log.Error("uiAttendContents.Count != attendanceJsons.Count");
            return;
        }
        Fill(days);
    }

    private void Fill(List<Attendance> days)
    {
        for (int i = 0; i < days.Count; i++) uiAttendContents[i].InitData(days[i]);
        filled = true;
        filledState = State();
    }

    /// <summary>
    /// The pair is compared by value, so a change from (3, false) to (3, true) refills the board
    /// although the day number is the same.
    /// </summary>
    private static (int, bool) State() => (UserManager.Ins.attendInfo.iDay, UserManager.Ins.IsAttendanceDue());

    protected override void Update()
    {
        base.Update();
        if (!filled) return;
        // A board left open over midnight offers the new day's claim without being reopened.
        sinceCheck += Time.unscaledDeltaTime;
        // Unscaled time keeps this check running while the time scale is 0.
        if (sinceCheck < 1) return;
        sinceCheck = 0;
        if (State() != filledState) Fill(JsonManager.Ins.GetJson<Attendance>());
    }

    public void OnClickClose() => CloseSelf();

    public override void Close() => NotifyManager.Ins.InitNotify(ENotifyType.Attendance);

    public static GameObject Template()
    {
        var (popup, panel) = UiStyle.PopupFrame<PopupBoxAttendance>(PopupBoxType.PopupBoxAttendance, new Vector2(510, 780), GameStrings.Attendance);
        UiStyle.CloseButton(panel).onClick.AddPersistentListener(popup, static p => p.OnClickClose());
        UiStyle.Localized(UiKit.Label(panel, "txInfo", "", UiStyle.SmallSize, Palette.BrownSoft, Anchor.Top, new Vector2(0, -110), new Vector2(460, 30)), GameStrings.AttendanceNote);
        // Rows are 86 apart: the first sits at -174 and the seventh at -690, inside the panel's
        // height of 780.
        for (int i = 0; i < DayRows; i++) popup.uiAttendContents.Add(UIAttendContent.Build(panel, i + 1, -174 - 86 * i));
        return popup.gameObject;
    }
}
