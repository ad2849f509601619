/*
 * Reads one mail attachment, whose id sits in a nested object beside the count.
 */
namespace BurgerCounter.Game.Player;

[Serializable]
public sealed class PMailItem
{
    public string itemID = "";
    public int itemCount;

    public PMailItem() { }

    public PMailItem(JsonObject row)
    {
        var r = new RowRead(row, "Mail.items");
        itemCount = r.Int("itemCount");
        // A missing, null or non-object "item" all end in this exception.
        var item = row["item"] as JsonObject ?? throw new PlayerRecordException("Mail.items", "item", "is not an object");
        itemID = new RowRead(item, "Mail.items.item").Text("ItemId");
    }
}
