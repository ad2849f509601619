using BurgerCounter.Engine;

namespace BurgerCounter.Game.Core;

/// <summary>
/// A long-lived service: one scene object named after the class, found or made on first use, kept across
/// scene loads. A destroyed service counts as absent and is made again.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private static T? instance;

    /// <summary>The service; nothing when an object of the service's name exists without the component.</summary>
    public static T Ins
    {
        get
        {
            if (instance.IsAlive()) return instance!;
            instance = null;
            var name = typeof(T).Name;
            var found = GameObject.Find(name);
            if (found != null)
            {
                instance = found.GetComponent<T>();
                return instance!;
            }
            var go = new GameObject(name);
            instance = go.AddComponent<T>();
            return instance;
        }
    }

    /// <summary>Whether the service exists now, without making it.</summary>
    public static bool Exists => instance.IsAlive();

    protected sealed override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        OnAwake();
    }

    protected virtual void OnAwake() { }
}
