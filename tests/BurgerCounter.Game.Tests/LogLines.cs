using System.Collections;
using BurgerCounter.Engine;

namespace BurgerCounter.Game.Tests;

/// <summary>Keeps every log line written while it is open. The backend's worker thread logs too, so every
/// read takes the lock and enumerating goes over a copy.</summary>
public sealed class LogLines : IEnumerable<string>, IDisposable
{
    private readonly List<string> lines = new();
    private readonly IDisposable listening;

    public LogLines() => listening = Log.Listen((_, m) => { lock (lines) lines.Add(m); });

    public bool Contains(string line) { lock (lines) return lines.Contains(line); }

    public bool AnyStartsWith(string start) { lock (lines) return lines.Any(l => l.StartsWith(start, StringComparison.Ordinal)); }

    public void Clear() { lock (lines) lines.Clear(); }

    public IEnumerator<string> GetEnumerator() { lock (lines) return lines.ToList().GetEnumerator(); }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Dispose() => listening.Dispose();
}
