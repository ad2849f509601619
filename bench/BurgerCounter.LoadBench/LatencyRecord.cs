using System.Collections.Concurrent;

namespace BurgerCounter.LoadBench;

/// <summary>Every call's time and the failures of one run, from many threads.</summary>
internal sealed class LatencyRecord
{
    private readonly ConcurrentBag<long> _ticks = [];
    private readonly ConcurrentDictionary<string, int> _failures = new();

    public void Add(TimeSpan elapsed, bool ok)
    {
        _ticks.Add(elapsed.Ticks);
        if (!ok) _failures.AddOrUpdate("failed call", 1, (_, n) => n + 1);
    }

    public void Fail(string reason) => _failures.AddOrUpdate(reason, 1, (_, n) => n + 1);

    public int Calls => _ticks.Count;

    public int FailedPlayers => _failures.Where(f => f.Key != "failed call").Sum(f => f.Value);

    public IReadOnlyDictionary<string, int> Failures => _failures;

    /// <summary>The median, the 99th percentile (nearest rank) and the longest call, in milliseconds.</summary>
    public (double P50, double P99, double Max) Percentiles()
    {
        var sorted = _ticks.ToArray();
        Array.Sort(sorted);
        if (sorted.Length == 0) return (0, 0, 0);
        double At(double p) => TimeSpan.FromTicks(sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)]).TotalMilliseconds;
        return (At(0.50), At(0.99), TimeSpan.FromTicks(sorted[^1]).TotalMilliseconds);
    }
}
