namespace BurgerCounter.Rules;

/// <summary>A timed routine of a play: a body that yields the seconds it waits, and its place in the wait.</summary>
internal sealed class Routine(int owner, IEnumerator<float> body)
{
    /// <summary>0 for the play's own routines, a slot number for a guest's (they end when the slot is freed).</summary>
    public readonly int owner = owner;
    public readonly IEnumerator<float> body = body;
    /// <summary>The tick in which the current wait is over, and what is left of it then (zero or less).</summary>
    public long wake;
    public double remaining;
    /// <summary>How far the last wait overshot: the next wait is that much shorter, so repeated waits do not drift.</summary>
    public double carry;
    /// <summary>The tick in which the routine began its wait: the wait counts from the tick after.</summary>
    public long stamp;
    public bool stopped;
}
