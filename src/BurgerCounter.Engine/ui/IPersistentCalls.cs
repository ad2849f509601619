namespace BurgerCounter.Engine.UI;

/// <summary>An event whose persistent calls can be checked without knowing its value type.</summary>
public interface IPersistentCalls
{
    int PersistentCallCount { get; }

    /// <summary>Binds every persistent call now; throws <see cref="MissingMethodException"/> for one that does not resolve.</summary>
    void ResolvePersistentCalls();
}
