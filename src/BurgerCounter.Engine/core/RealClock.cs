/*
 * Counts seconds on a Stopwatch that starts when the clock is created.
 */
namespace BurgerCounter.Engine;

public sealed class RealClock : IClock
{
    private readonly System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();
    public double Now => watch.Elapsed.TotalSeconds;
}
