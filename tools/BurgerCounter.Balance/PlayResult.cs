namespace BurgerCounter.Balance;

/// <summary>What one play came to.</summary>
public sealed class PlayResult
{
    public string Stage { get; set; } = "";
    public string Model { get; set; } = "";
    public int Seed { get; set; }
    public int GameType { get; set; }
    public int Value0 { get; set; }
    public int Value1 { get; set; }

    /// <summary>Won without a continue; null for a time-attack score.</summary>
    public bool? Won { get; set; }

    /// <summary>Won in the end, continues included.</summary>
    public bool? WonInTheEnd { get; set; }
    public int Continues { get; set; }
    public int Served { get; set; }
    public int Left { get; set; }
    public int Gold { get; set; }

    /// <summary>Gold and serves when the first play (before any continue) ended.</summary>
    public int FirstGold { get; set; }
    public int FirstServed { get; set; }
    public int FirstLeft { get; set; }

    /// <summary>The play ended on the automatic finish at one and a half times the goal.</summary>
    public bool AutoFinish { get; set; }
    public int MaxCombo { get; set; }
    public int Fevers { get; set; }
    public int Taps { get; set; }
    public int Mistakes { get; set; }
    public float Seconds { get; set; }

    /// <summary>The play clock at the start (the stage's seconds with the bonus seconds); a count play's is huge.</summary>
    public float Clock { get; set; }
    public List<PlayEvent> Events { get; set; } = new();

    /// <summary>The first play's result against its goal: served or gold over the goal; for departures-allowed plays
    /// the serves over the serves the goal needs (guests less departures allowed).</summary>
    public double Margin => GameType switch
    {
        1 => FirstServed / (double)Math.Max(1, Value1),
        2 or 4 => FirstGold / (double)Math.Max(1, Value1),
        3 => FirstServed / (double)Math.Max(1, Value0 - Value1),
        _ => FirstGold,
    };
}
