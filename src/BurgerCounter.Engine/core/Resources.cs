namespace BurgerCounter.Engine;

/// <summary>The usual static face of resource loading.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => EngineContext.Current.Resources.Load<T>(path);
    /// <summary>False while the resource is still being made in the background: loading it now would wait.</summary>
    public static bool IsReady(string path) => EngineContext.Current.Resources.IsReady(path);
    public static void UnloadUnusedAssets() { }
}
