namespace BurgerCounter.Balance;

/// <summary>One map stage as a campaign player met it.</summary>
public sealed class CampaignStage
{
    public int Stage { get; set; }
    public int GameType { get; set; }

    /// <summary>Stat levels (by stat type) when the stage was first played.</summary>
    public Dictionary<int, int> Levels { get; set; } = new();

    /// <summary>Plays until the first win (1 when the first try won); 0 when never won.</summary>
    public int Tries { get; set; }
    public bool FirstTryWon { get; set; }
    public double FirstMargin { get; set; }
    public int FirstLeft { get; set; }
    public bool FirstAutoFinish { get; set; }
    public int Continues { get; set; }
    public int Boosters { get; set; }

    /// <summary>Plays of earlier stages made for gold before or while this one was won.</summary>
    public int Replays { get; set; }

    /// <summary>Plays of this stage after its first win, for its stars.</summary>
    public int StarPlays { get; set; }
    public int Stars { get; set; }

    /// <summary>All gold credited so far (plays and star rewards), all gold spent on stat levels and boosters, gold in hand; after the stage.</summary>
    public long Earned { get; set; }
    public long SpentOnStats { get; set; }
    public long SpentOnBoosters { get; set; }
    public int GoldInHand { get; set; }

    /// <summary>Gold credited by the first win, star reward included.</summary>
    public int WinGold { get; set; }

    /// <summary>Stat levels bought while at this stage.</summary>
    public int LevelsBought { get; set; }
}
