/*
 * Keeps a list of timers with due times in seconds on the supplied clock; nothing fires until
 * AdvanceTo is called. That call runs the due callbacks one by one on the caller's thread,
 * earliest first. The gate guards the list and the timers' schedule, while the callbacks run
 * outside it.
 */
namespace BurgerCounter.Engine;

/// <summary>
/// A time provider whose clock and timers move only with the frame loop: scaled game time or real time.
/// Periodic timers keep their overshoot, so they do not drift.
/// </summary>
public sealed class LoopTimeProvider : TimeProvider
{
    private readonly Func<double> now;
    private readonly List<LoopTimer> timers = new();
    private readonly object gate = new();
    private long order;

    public LoopTimeProvider(Func<double> now) => this.now = now;

    public double Now => now();
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    /// <summary>
    /// Seconds become ticks of 100 ns to match TimestampFrequency, so 1.5 s gives 15,000,000.
    /// </summary>
    public override long GetTimestamp() => (long)Math.Round(now() * TimeSpan.TicksPerSecond);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var t = new LoopTimer(this, callback, state);
        lock (gate) timers.Add(t);
        t.Change(dueTime, period);
        return t;
    }

    internal void AdvanceTo(double time)
    {
        while (true)
        {
            // The list is searched afresh for each firing, since a callback may add, change or
            // dispose timers. Timers due at the same moment fire in the order of their last
            // Change, by seq.
            LoopTimer? next = null;
            lock (gate)
            {
                foreach (var t in timers)
                    if (t.due.HasValue && t.due.Value <= time + 1e-9 && (next == null || t.due < next.due || (t.due == next.due && t.seq < next.seq)))
                        next = t;
                if (next == null)
                {
                    timers.RemoveAll(static t => t.disposed);
                    return;
                }
                // Rescheduled before the callback runs, so a Change or Dispose made inside it has
                // the last word. The step starts from the old due time: with due 1 and period 1,
                // AdvanceTo(3.5) fires three times and leaves due at 4.
                if (next.period is > 0) next.due += next.period.Value;
                else next.due = null;
            }
            try { next.callback(next.state); }
            catch (Exception e) { EngineContext.Current.ReportException(e, "a timer"); }
        }
    }

    internal sealed class LoopTimer : ITimer
    {
        private readonly LoopTimeProvider owner;
        internal readonly TimerCallback callback;
        internal readonly object? state;
        internal double? due;
        internal double? period;
        internal long seq;
        internal bool disposed;

        public LoopTimer(LoopTimeProvider owner, TimerCallback callback, object? state)
        {
            this.owner = owner; this.callback = callback; this.state = state;
        }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (owner.gate)
            {
                if (disposed) return false;
                seq = ++owner.order;
                // An infinite due time leaves the timer idle until the next Change; other negative
                // values count as zero.
                due = dueTime == Timeout.InfiniteTimeSpan ? null : owner.now() + Math.Max(0, dueTime.TotalSeconds);
                // A null period makes the timer fire once.
                this.period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? null : period.TotalSeconds;
                return true;
            }
        }

        public void Dispose()
        {
            // Clearing due stops further firing at once; the entry leaves the list when AdvanceTo
            // next runs out of due timers.
            lock (owner.gate) { disposed = true; due = null; }
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
