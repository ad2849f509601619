/*
 * Stores the ticket balance and its recharge time; a merge adds up both devices' ticket changes
 * but keeps one device's time.
 */
namespace BurgerCounter.Game.Player;

[Serializable]
public sealed class PTicketInfo : PTableRecord
{
    [Column("ticketCount", Merge.Amount)] public int ticketCount;
    /// <summary>The moment of the next ticket recharge.</summary>
    [Column("ticketTime", Merge.Later)] public DateTime ticketTime = PlayerDates.Epoch1900;

    public PTicketInfo() { }

    public PTicketInfo(JsonObject row) => ReadRow(row, nameof(EGameData.TicketInfo));
}
