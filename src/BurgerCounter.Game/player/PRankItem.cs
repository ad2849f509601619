namespace BurgerCounter.Game.Player;

/// <summary>One ranking entry of a reply.</summary>
[Serializable]
public sealed class PRankItem
{
    public string gamerInDate = "";
    public string nickname = "";
    public int score;
    public int index;
    public int rank;
    /// <summary>A replay of the play stands behind the entry, so it can be watched.</summary>
    public bool replay;

    public PRankItem() { }

    public PRankItem(JsonObject row)
    {
        var r = new RowRead(row, "RankItem");
        gamerInDate = r.Text("gamerInDate");
        nickname = r.Text("nickname");
        score = r.Int("score");
        index = r.Int("index");
        rank = r.Int("rank");
        replay = r.Has("replay") && r.Bool("replay");
    }
}
