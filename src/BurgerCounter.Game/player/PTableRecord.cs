namespace BurgerCounter.Game.Player;

/// <summary>A record kept in one row of a player table.</summary>
[Serializable]
public abstract class PTableRecord
{
    /// <summary>The row's "inDate"; empty while no row was read (a new row is then inserted).</summary>
    public string indate = "";

    /// <summary>The columns written for this record; never "inDate".</summary>
    public abstract JsonObject FormatJsonData();

    /// <summary>Whether the record differs from its copy in the saved snapshot.</summary>
    public abstract bool IsDifferent(PTableRecord? beforeData);

    protected void ReadInDate(RowRead r) => indate = r.OptionalText("inDate");
}
