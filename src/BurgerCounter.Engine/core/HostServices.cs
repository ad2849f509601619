namespace BurgerCounter.Engine;

/// <summary>
/// What the host hands to the game by type (the backend connection, for one): the host fills it before
/// the first scene loads, the game looks things up when it needs them.
/// </summary>
public sealed class HostServices
{
    private readonly Dictionary<Type, object> services = new();

    public void Set<T>(T service) where T : class => services[typeof(T)] = service ?? throw new ArgumentNullException(nameof(service));

    public T? Get<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
