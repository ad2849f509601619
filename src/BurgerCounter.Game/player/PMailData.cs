/*
 * Builds a mailbox post from a JSON row, with its attached items parsed by PMailItem.
 */
namespace BurgerCounter.Game.Player;

/// <summary>One mailbox post of a reply.</summary>
[Serializable]
public sealed class PMailData
{
    public string inDate = "";
    public DateTime expirationDate = DeviceClock.UtcNow;
    public string title = "";
    public string content = "";
    public List<PMailItem> items = new();
    public string? rankType;
    /// <summary>
    /// The row constructor does not read this, so it stays Admin until other code sets it.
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
        // Without the column rankType stays null.
        if (r.Has("rankType")) rankType = r.Text("rankType");
    }

    /// <summary>
    /// Unwraps the list reader's element, because PMailItem accepts only a JsonObject.
    /// </summary>
    private static JsonObject RowObject(RowRead r) => r.Object;
}
