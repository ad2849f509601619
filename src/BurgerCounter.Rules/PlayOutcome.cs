namespace BurgerCounter.Rules;

/// <summary>How a play ended: won, lost, or (a time attack) a score; its counters then.</summary>
public sealed record PlayOutcome
{
    /// <summary>True for a win, false for a loss, null for a time-attack score.</summary>
    public bool? Won { get; init; }
    /// <summary>The play's gold (its score).</summary>
    public int Gold { get; init; }
    public int Served { get; init; }
    public int Departed { get; init; }
    public int GuestsLeft { get; init; }
    /// <summary>The clock when the play ended.</summary>
    public float RemainTime { get; init; }
    /// <summary>The tick at which it ended.</summary>
    public long Tick { get; init; }

    /// <summary>The gold the player is credited: the score of a time attack or a win; nothing for a loss.</summary>
    public int GoldCredited => Won == false ? 0 : Gold;

    /// <summary>A win adds one star to the stage, up to three.</summary>
    public static int StarsAfterWin(int before) => Math.Min(3, before + 1);
}
