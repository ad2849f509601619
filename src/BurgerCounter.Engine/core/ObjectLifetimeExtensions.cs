namespace BurgerCounter.Engine;

public static class ObjectLifetimeExtensions
{
    /// <summary>False for nothing, for a destroyed object and for one whose destruction ran.</summary>
    public static bool IsAlive(this GameObject? go) => go != null && !go.destroyed;

    public static bool IsAlive(this Component? c) => c != null && !c.destroyed && !c.gameObject.destroyed;
}
