namespace BurgerCounter.Balance;

/// <summary>One stage of the measured curve: its goal, every model's first-try win rate, the good model's share of plays that
/// end on the automatic finish, the casual model's departures a play.</summary>
public sealed class CurvePoint
{
    public string Stage { get; set; } = "";
    public int GameType { get; set; }
    public int Value0 { get; set; }
    public int Value1 { get; set; }
    public double Casual { get; set; }
    public double Good { get; set; }
    public double GoodAutoFinish { get; set; }
    public double CasualLeft { get; set; }

    /// <summary>First-try win rate by model.</summary>
    public Dictionary<string, double> Wins { get; set; } = new();
}
