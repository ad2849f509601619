/*
 * Drives R3 subscriptions and timers from the engine's frame loop instead of threads or the system
 * clock. ReactiveSetup makes the context's frame provider and scaled time the R3 defaults, so
 * operators that name no provider follow the game. The loop then calls Run with the frame number
 * and AdvanceTo with the time reached, and these call back into the registered work items and due
 * timers. Exceptions from callbacks go to the engine context, so one failing subscriber does not
 * stop the others. The AddTo extensions tie a subscription's end to the destruction of a game
 * object.
 */
using R3;

namespace BurgerCounter.Engine;

/// <summary>An R3 frame provider ticked by the engine's frame loop, after Update.</summary>
public sealed class LoopFrameProvider : FrameProvider
{
    private readonly List<IFrameRunnerWorkItem> items = new();
    /// <summary>
    /// Items registered while Run is looping wait here and join the list afterwards, so they get
    /// their first MoveNext in the next Run.
    /// </summary>
    private readonly List<IFrameRunnerWorkItem> added = new();
    private long frame;
    private bool running;

    public override long GetFrameCount() => frame;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        if (running) added.Add(callback);
        else items.Add(callback);
    }

    public int Count => items.Count + added.Count;

    internal void Run(long frameCount)
    {
        frame = frameCount;
        running = true;
        try
        {
            for (int i = 0; i < items.Count; i++)
            {
                bool keep;
                // An item stays only while MoveNext returns true; one that throws is reported and
                // dropped like a finished one.
                try { keep = items[i].MoveNext(frameCount); }
                catch (Exception e)
                {
                    EngineContext.Current.ReportException(e, "a frame subscription");
                    keep = false;
                }
                // The slot is only blanked here, which keeps the indexes steady during the loop;
                // RemoveAll closes the gaps afterwards.
                if (!keep) items[i] = null!;
            }
            items.RemoveAll(static x => x == null);
        }
        finally { running = false; }
        items.AddRange(added);
        added.Clear();
    }
}

/// <summary>
/// A time provider whose clock and timers move only with the frame loop: scaled game time or real time.
/// Periodic timers keep their overshoot, so they do not drift.
/// </summary>
public sealed class LoopTimeProvider : TimeProvider
{
    private readonly Func<double> now;
    private readonly List<LoopTimer> timers = new();
    /// <summary>
    /// Guards the timer list, the order counter and the timers' changing fields. Callbacks run
    /// outside it.
    /// </summary>
    private readonly object gate = new();
    private long order;

    public LoopTimeProvider(Func<double> now) => this.now = now;

    public double Now => now();
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    /// <summary>
    /// Converts seconds to ticks to match TimestampFrequency: 1.5 s gives 15,000,000.
    /// </summary>
    public override long GetTimestamp() => (long)Math.Round(now() * TimeSpan.TicksPerSecond);
    public int ActiveTimers { get { lock (gate) return timers.Count(t => t.due.HasValue); } }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var t = new LoopTimer(this, callback, state);
        // The timer has no due time until Change sets one, so AdvanceTo passes over it in between.
        lock (gate) timers.Add(t);
        t.Change(dueTime, period);
        return t;
    }

    /// <summary>
    /// Fires due timers one at a time, earliest first, and searches again after each because a
    /// callback may add, change or dispose timers. With due 1.0 and period 0.5, AdvanceTo(2.1)
    /// fires for 1.0, 1.5 and 2.0 and leaves 2.5 as the next due time.
    /// </summary>
    internal void AdvanceTo(double time)
    {
        while (true)
        {
            LoopTimer? next = null;
            lock (gate)
            {
                // The small tolerance absorbs rounding in the summed times; equal due times go by
                // the lower seq.
                foreach (var t in timers)
                    if (t.due.HasValue && t.due.Value <= time + 1e-9 && (next == null || t.due < next.due || (t.due == next.due && t.seq < next.seq)))
                        next = t;
                if (next == null)
                {
                    timers.RemoveAll(static t => t.disposed);
                    return;
                }
                // The next due time is set before the callback runs, so a Change or Dispose made
                // inside the callback has the last word.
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
                // Each change takes a new number, so a restarted timer goes behind others due at
                // the same moment.
                seq = ++owner.order;
                // Infinite is -1 ms, so it must be tested before the clamp, which would otherwise
                // make the timer due at once.
                due = dueTime == Timeout.InfiniteTimeSpan ? null : owner.now() + Math.Max(0, dueTime.TotalSeconds);
                // A zero, negative or infinite period makes a one-shot timer.
                this.period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? null : period.TotalSeconds;
                return true;
            }
        }

        public void Dispose()
        {
            // Only marks the timer; AdvanceTo takes it off the list once nothing more is due.
            lock (owner.gate) { disposed = true; due = null; }
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}

internal static class ReactiveSetup
{
    private static IDisposable? handlerRegistration;

    public static void Install(EngineContext ctx)
    {
        ObservableSystem.DefaultFrameProvider = ctx.FrameProvider;
        ObservableSystem.DefaultTimeProvider = ctx.ScaledTime;
        ObservableSystem.RegisterUnhandledExceptionHandler(e =>
        {
            if (EngineContext.HasCurrent) EngineContext.Current.ReportException(e, "a subscription");
            else Log.Error($"Exception in a subscription: {e}");
        });
        handlerRegistration = null;
    }

    public static void Uninstall(EngineContext ctx)
    {
        handlerRegistration?.Dispose();
        ObservableSystem.DefaultTimeProvider = TimeProvider.System;
    }
}

public static class LifetimeExtensions
{
    /// <summary>Ends the subscription when the component's object is destroyed.</summary>
    public static T AddTo<T>(this T disposable, Component component) where T : IDisposable
    {
        component.gameObject.AddOnDestroy(disposable);
        return disposable;
    }

    /// <summary>Ends the subscription when the object is destroyed.</summary>
    public static T AddTo<T>(this T disposable, GameObject gameObject) where T : IDisposable
    {
        gameObject.AddOnDestroy(disposable);
        return disposable;
    }
}
