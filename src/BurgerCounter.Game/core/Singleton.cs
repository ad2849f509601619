namespace BurgerCounter.Game.Core;

/// <summary>
/// A long-lived service: one scene object named after the class, found or made on first use, kept across
/// scene loads. A destroyed service counts as absent and is made again. The instance is kept by the running
/// engine, not in a static field, so a new game (a new host) never meets the services of an old one.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    /// <summary>The service; nothing when an object of the service's name exists without the component.</summary>
    public static T Ins
    {
        get
        {
            var services = EngineContext.Current.Services;
            var instance = services.Get<T>();
            if (instance.IsAlive()) return instance!;
            var name = typeof(T).Name;
            var found = GameObject.Find(name);
            if (found != null)
            {
                instance = found.GetComponent<T>();
                services.Set(instance);
                return instance!;
            }
            var go = new GameObject(name);
            instance = go.AddComponent<T>();
            services.Set(instance);
            return instance;
        }
    }

    /// <summary>Whether the service exists now, without making it.</summary>
    public static bool Exists => EngineContext.HasCurrent && EngineContext.Current.Services.Get<T>().IsAlive();

    protected sealed override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        OnAwake();
    }

    protected virtual void OnAwake() { }
}
