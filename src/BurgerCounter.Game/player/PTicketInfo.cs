/*
 * Keeps the ticket count and recharge time in one table row, written back by FormatJsonData and
 * checked for changes by IsDifferent.
 */
namespace BurgerCounter.Game.Player;

[Serializable]
public sealed class PTicketInfo : PTableRecord
{
    public int ticketCount;
    /// <summary>The moment of the next ticket recharge.</summary>
    public DateTime ticketTime = PlayerDates.Epoch1900;

    public PTicketInfo() { }

    public PTicketInfo(JsonObject row)
    {
        var r = new RowRead(row, nameof(EGameData.TicketInfo));
        ReadInDate(r);
        ticketCount = r.Int("ticketCount");
        ticketTime = r.Date("ticketTime");
    }

    public override JsonObject FormatJsonData() => new() { ["ticketCount"] = ticketCount, ["ticketTime"] = PlayerDates.Write(ticketTime) };

    /// <summary>
    /// Either field alone makes the row different, as does a null snapshot; times are compared to
    /// the tick.
    /// </summary>
    public override bool IsDifferent(PTableRecord? beforeData) => beforeData is not PTicketInfo b || ticketCount != b.ticketCount || ticketTime != b.ticketTime;
}
