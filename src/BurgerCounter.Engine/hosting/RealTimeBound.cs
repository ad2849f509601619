using System.Diagnostics;

namespace BurgerCounter.Engine;

/// <summary>A bound on the real time a driven task may take (a wait, a bot's play), counted from when it is made:
/// a stepped host whose frames stop making progress gives up with a message instead of spinning for ever. The
/// engine's hosting reads the machine's clock here so that the game never has to.</summary>
public sealed class RealTimeBound
{
    private readonly Stopwatch watch = Stopwatch.StartNew();

    public RealTimeBound(TimeSpan limit) => Limit = limit;

    public TimeSpan Limit { get; }
    public TimeSpan Elapsed => watch.Elapsed;
    public bool Exceeded => watch.Elapsed >= Limit;
}
