using R3;

namespace BurgerCounter.Engine;

/// <summary>
/// R3's defaults are process-wide; they are set once, to providers that hand each call to the engine whose code
/// makes it (<see cref="EngineContext.Current"/>), so that every host's subscriptions and timers run in its own frames.
/// </summary>
internal static class ReactiveSetup
{
    private static readonly Lazy<bool> installed = new(() =>
    {
        ObservableSystem.DefaultFrameProvider = new CurrentFrameProvider();
        ObservableSystem.DefaultTimeProvider = new CurrentTimeProvider();
        ObservableSystem.RegisterUnhandledExceptionHandler(e =>
        {
            if (EngineContext.HasCurrent) EngineContext.Current.ReportException(e, "a subscription");
            else Log.Error($"Exception in a subscription: {e}");
        });
        return true;
    });

    public static void Install() => _ = installed.Value;

    private sealed class CurrentFrameProvider : FrameProvider
    {
        public override long GetFrameCount() => EngineContext.Current.FrameProvider.GetFrameCount();
        public override void Register(IFrameRunnerWorkItem callback) => EngineContext.Current.FrameProvider.Register(callback);
    }

    // Outside every engine (a library's own timer), the system's time.
    private sealed class CurrentTimeProvider : TimeProvider
    {
        private static TimeProvider Target => EngineContext.HasCurrent ? EngineContext.Current.ScaledTime : System;

        public override long TimestampFrequency => Target.TimestampFrequency;
        public override long GetTimestamp() => Target.GetTimestamp();
        public override DateTimeOffset GetUtcNow() => Target.GetUtcNow();
        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
            => Target.CreateTimer(callback, state, dueTime, period);
    }
}
