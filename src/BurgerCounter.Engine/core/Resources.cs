namespace BurgerCounter.Engine;

/// <summary>The usual static face of resource loading.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => EngineContext.Current.Resources.Load<T>(path);
    public static void UnloadUnusedAssets() { }
}
