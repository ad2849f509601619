namespace BurgerCounter.Balance;

/// <summary>A guest served or gone, at seconds after the start of the play, with the play's gold and counts after it.</summary>
public readonly record struct PlayEvent(float Time, bool Served, int Gold);
