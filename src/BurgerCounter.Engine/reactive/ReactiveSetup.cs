/*
 * Points R3's global defaults at the engine's frame loop and scaled clock, and sends exceptions
 * that no subscription handled to the engine. Uninstall sets the default time provider back to the
 * system clock.
 */
using R3;

namespace BurgerCounter.Engine;

internal static class ReactiveSetup
{
    private static IDisposable? handlerRegistration;

    public static void Install(EngineContext ctx)
    {
        ObservableSystem.DefaultFrameProvider = ctx.FrameProvider;
        ObservableSystem.DefaultTimeProvider = ctx.ScaledTime;
        ObservableSystem.RegisterUnhandledExceptionHandler(e =>
        {
            // The context is looked up when the exception arrives, as there may be none by then;
            // the log takes it instead.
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
