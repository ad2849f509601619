/*
 * Keeps the attendance row: a day number and two date-times. The row constructor reads them,
 * FormatJsonData writes the dates through PlayerDates as UTC text, and IsDifferent compares
 * against a snapshot.
 */
namespace BurgerCounter.Game.Player;

[Serializable]
public sealed class PAttendInfo : PTableRecord
{
    public int iDay;
    public DateTime dtRecive = PlayerDates.Epoch1900;
    public DateTime dtInitTime = PlayerDates.Epoch1900;

    public PAttendInfo() { }

    public PAttendInfo(JsonObject row)
    {
        var r = new RowRead(row, nameof(EGameData.AttendInfo));
        ReadInDate(r);
        iDay = r.Int("iDay");
        dtRecive = r.Date("dtRecive");
        dtInitTime = r.Date("dtInitTime");
    }

    public override JsonObject FormatJsonData() => new()
    {
        ["iDay"] = iDay,
        ["dtRecive"] = PlayerDates.Write(dtRecive),
        ["dtInitTime"] = PlayerDates.Write(dtInitTime),
    };

    /// <summary>
    /// A null or differently typed snapshot counts as different; DateTime comparison looks at ticks
    /// and ignores Kind.
    /// </summary>
    public override bool IsDifferent(PTableRecord? beforeData) => beforeData is not PAttendInfo b
        || iDay != b.iDay || dtRecive != b.dtRecive || dtInitTime != b.dtInitTime;
}
