/*
 * Turns reply rows into ranking entries and mailbox posts. A PMailData parses its own columns and
 * creates a PMailItem for each element of "items", so a bad attachment fails the whole post. The
 * types live in BurgerCounter.Game; code inside BurgerCounter.Game.Player that uses the same short
 * names binds to that namespace's own types first.
 */
using System.Text.Json.Nodes;
using BurgerCounter.Engine;

namespace BurgerCounter.Game;

/// <summary>One ranking entry of a reply.</summary>
[Serializable]
public sealed class PRankItem
{
    public string gamerInDate = "";
    public string nickname = "";
    public int score;
    public int index;
    public int rank;

    public PRankItem() { }

    public PRankItem(JsonObject row)
    {
        var r = new RowRead(row, "RankItem");
        gamerInDate = r.Text("gamerInDate");
        nickname = r.Text("nickname");
        score = r.Int("score");
        index = r.Int("index");
        rank = r.Int("rank");
    }
}

public enum EPostType { Admin, Rank }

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
        // The cast gives null for an absent key as well as for a non-object value, so both throw.
        var item = row["item"] as JsonObject ?? throw new PlayerRecordException("Mail.items", "item", "is not an object");
        itemID = new RowRead(item, "Mail.items.item").Text("ItemId");
    }
}

/// <summary>One mailbox post of a reply.</summary>
[Serializable]
public sealed class PMailData
{
    public string inDate = "";
    /// <summary>
    /// Field initialisers run before the constructor body, so a row's date replaces this clock
    /// reading.
    /// </summary>
    public DateTime expirationDate = DeviceClock.UtcNow;
    public string title = "";
    public string content = "";
    public List<PMailItem> items = new();
    public string? rankType;
    /// <summary>
    /// Not taken from the row; a parsed post remains Admin until it is assigned.
    /// </summary>
    public EPostType postType = EPostType.Admin;

    public PMailData() { }

    public PMailData(JsonObject row)
    {
        var r = new RowRead(row, "Mail");
        inDate = r.Text("inDate");
        expirationDate = r.Date("expirationDate");
        title = r.Text("title");
        content = r.Text("content");
        items = r.List("items", x => new PMailItem(RowObject(x)));
        // An absent column leaves rankType null.
        if (r.Has("rankType")) rankType = r.Text("rankType");
    }

    private static JsonObject RowObject(RowRead r) => r.Object;
}
