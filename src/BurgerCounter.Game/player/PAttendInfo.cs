namespace BurgerCounter.Game.Player;

/// <summary>The attendance week: the days claimed in it, in order, and the last claim.</summary>
[Serializable]
public sealed class PAttendInfo : PTableRecord
{
    [Column("iDay", Merge.Claims)] public int iDay;
    [Column("dtRecive", Merge.Larger)] public DateTime dtRecive = PlayerDates.Epoch1900;
    [Column("dtInitTime", Merge.Period, Unit = PeriodUnit.Week)] public DateTime dtInitTime = PlayerDates.Epoch1900;

    public PAttendInfo() { }

    public PAttendInfo(JsonObject row) => ReadRow(row, nameof(EGameData.AttendInfo));
}
