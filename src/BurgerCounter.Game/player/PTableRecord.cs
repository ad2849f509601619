namespace BurgerCounter.Game.Player;

/// <summary>
/// A record kept in one row of a player table. Its stored fields carry <see cref="ColumnAttribute"/>; the row
/// read, the column set, change detection and the merge with another device's save all follow them.
/// </summary>
[Serializable]
public abstract class PTableRecord
{
    /// <summary>The row's "inDate"; empty while no row was read (a new row is then inserted).</summary>
    public string indate = "";

    /// <summary>The row's version as last read or written; 0 while no row is known. A write names it, and the
    /// service refuses it once another device has written the row since.</summary>
    public long version;

    /// <summary>The columns written for this record; never "inDate".</summary>
    public JsonObject FormatJsonData() => Fields.Write(this);

    /// <summary>Whether the record differs from its copy in the saved snapshot.</summary>
    public bool IsDifferent(PTableRecord? beforeData) => beforeData == null || !Fields.Same(this, beforeData);

    /// <summary>Reads the row identifier, its version and every declared field.</summary>
    protected void ReadRow(JsonObject row, string table)
    {
        var r = new RowRead(row, table);
        indate = r.OptionalText("inDate");
        // A service from before versions sends none: the writes then name none either.
        version = r.Has("version") ? r.Long("version") : 0;
        Fields.Read(this, r);
    }
}
