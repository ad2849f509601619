using System.Collections.Concurrent;
using System.Reflection;
using R3;

namespace BurgerCounter.Engine.UI;

/// <summary>
/// An event of a UI control: persistent calls that copies of a template keep, runtime listeners, and an
/// R3 stream.
/// </summary>
[Serializable]
public class UIEvent<T> : IPersistentCalls
{
    // Per component type and method name: the public method that takes nothing or the event's value.
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    public List<PersistentCall> persistentCalls = new();
    [NonSerialized] private List<Action<T>>? listeners;
    [NonSerialized] private Subject<T>? subject;

    public void AddListener(Action<T> listener) => (listeners ??= new()).Add(listener);
    public void RemoveListener(Action<T> listener) => listeners?.Remove(listener);
    public void RemoveAllListeners() => listeners?.Clear();

    /// <summary>Calls the named public method of the target when the event fires; survives copying.</summary>
    /// <exception cref="MissingMethodException">The target has no public method of that name taking nothing or the event's value.</exception>
    public void AddPersistentListener(Component target, string method)
    {
        ArgumentNullException.ThrowIfNull(target);
        var call = new PersistentCall { target = target, method = method };
        Bind(call);
        persistentCalls.Add(call);
    }

    public Observable<T> AsObservable() => subject ??= new Subject<T>();

    public int PersistentCallCount => persistentCalls.Count;

    /// <summary>Binds every persistent call to its target now; throws for the first that does not resolve.</summary>
    public void ResolvePersistentCalls()
    {
        foreach (var call in persistentCalls)
            if (call.target.IsAlive()) Bind(call);
    }

    public void Invoke(T value)
    {
        foreach (var call in persistentCalls.ToArray())
        {
            if (!call.target.IsAlive()) continue;
            if (!ReferenceEquals(call.boundTarget, call.target)) Bind(call);
            ((Action<T>)call.bound!)(value);
        }
        if (listeners != null) foreach (var l in listeners.ToArray()) l(value);
        subject?.OnNext(value);
    }

    private static void Bind(PersistentCall call)
    {
        var target = call.target!;
        var m = Methods.GetOrAdd((target.GetType(), call.method), static key => Find(key.Item1, key.Item2))
            ?? throw new MissingMethodException($"UI event: {target.GetType().Name} has no public method {call.method}");
        if (m.GetParameters().Length == 0)
        {
            var action = m.CreateDelegate<Action>(target);
            call.bound = new Action<T>(_ => action());
        }
        else call.bound = m.CreateDelegate<Action<T>>(target);
        call.boundTarget = target;
    }

    private static MethodInfo? Find(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes)
            ?? type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, new[] { typeof(T) });
        return m != null && m.ReturnType == typeof(void) ? m : null;
    }
}
