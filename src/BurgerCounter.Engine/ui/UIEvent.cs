using System.Reflection;
using R3;

namespace BurgerCounter.Engine.UI;

/// <summary>
/// An event of a UI control: persistent calls that copies of a template keep, runtime listeners, and an
/// R3 stream.
/// </summary>
[Serializable]
public class UIEvent<T>
{
    public List<PersistentCall> persistentCalls = new();
    [NonSerialized] private List<Action<T>>? listeners;
    [NonSerialized] private Subject<T>? subject;

    public void AddListener(Action<T> listener) => (listeners ??= new()).Add(listener);
    public void RemoveListener(Action<T> listener) => listeners?.Remove(listener);
    public void RemoveAllListeners() => listeners?.Clear();

    /// <summary>Calls the named public method of the target when the event fires; survives copying.</summary>
    public void AddPersistentListener(Component target, string method)
        => persistentCalls.Add(new PersistentCall { target = target, method = method });

    public Observable<T> AsObservable() => subject ??= new Subject<T>();

    public void Invoke(T value)
    {
        foreach (var call in persistentCalls.ToArray())
        {
            if (!call.target.IsAlive()) continue;
            var type = call.target!.GetType();
            var m = type.GetMethod(call.method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
            if (m != null) m.Invoke(call.target, null);
            else
            {
                var m1 = type.GetMethod(call.method, BindingFlags.Instance | BindingFlags.Public, new[] { typeof(T) });
                if (m1 == null) Log.Error($"UI event: {type.Name} has no public method {call.method}");
                else m1.Invoke(call.target, new object?[] { value });
            }
        }
        if (listeners != null) foreach (var l in listeners.ToArray()) l(value);
        subject?.OnNext(value);
    }
}
