namespace BurgerCounter.Engine;

/// <summary>A clock that moves only when told to.</summary>
public sealed class SteppedClock : IClock
{
    public double Now { get; private set; }
    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        Now += seconds;
    }
}
