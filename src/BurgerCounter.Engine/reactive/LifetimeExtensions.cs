namespace BurgerCounter.Engine;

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
