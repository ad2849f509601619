using R3;

namespace BurgerCounter.Engine.UI;

/// <summary>
/// An event of a UI control: persistent calls that copies of a template keep, runtime listeners, and an
/// R3 stream.
/// </summary>
[Serializable]
public class UIEvent<T> : IPersistentCalls
{
    public List<PersistentCall> persistentCalls = new();
    [NonSerialized] private List<Action<T>>? listeners;
    [NonSerialized] private Subject<T>? subject;

    public void AddListener(Action<T> listener) => (listeners ??= new()).Add(listener);
    public void RemoveListener(Action<T> listener) => listeners?.Remove(listener);
    public void RemoveAllListeners() => listeners?.Clear();

    /// <summary>Calls <paramref name="handler"/> with the target when the event fires; a copy of the object calls it
    /// with the copy's own target. Write it as a static lambda: <c>AddPersistentListener(popup, static p => p.OnClickClose())</c>.</summary>
    /// <exception cref="ArgumentException">The handler captures variables or an object, which a copy would keep.</exception>
    public void AddPersistentListener<TTarget>(TTarget target, Action<TTarget> handler) where TTarget : Component
        => Add(target, 0, handler, (c, _, _) => handler((TTarget)c));

    /// <summary>As <see cref="AddPersistentListener{TTarget}(TTarget, Action{TTarget})"/>, the handler also given the event's value.</summary>
    public void AddPersistentListener<TTarget>(TTarget target, Action<TTarget, T> handler) where TTarget : Component
        => Add(target, 0, handler, (c, _, v) => handler((TTarget)c, v));

    /// <summary>As <see cref="AddPersistentListener{TTarget}(TTarget, Action{TTarget})"/>, the handler also given
    /// <paramref name="argument"/>, which copies keep (one handler for a row of buttons that differ by a number).</summary>
    public void AddPersistentListener<TTarget>(TTarget target, int argument, Action<TTarget, int> handler) where TTarget : Component
        => Add(target, argument, handler, (c, a, _) => handler((TTarget)c, a));

    private void Add(Component target, int argument, Delegate handler, Action<Component, int, T> invoke)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(handler);
        if (PersistentHandler.Captures(handler))
            throw new ArgumentException($"UI event on {target.GetType().Name}: a persistent handler must capture nothing (a copy would keep what it captured); " +
                "use the target parameter, or the int argument for a value", nameof(handler));
        persistentCalls.Add(new PersistentCall { target = target, argument = argument, handler = new PersistentHandler(handler, invoke) });
    }

    public Observable<T> AsObservable() => subject ??= new Subject<T>();

    public IReadOnlyList<PersistentCall> PersistentCalls => persistentCalls;

    public void Invoke(T value)
    {
        foreach (var call in persistentCalls.ToArray())
        {
            if (!call.target.IsAlive() || call.handler == null) continue;
            ((Action<Component, int, T>)call.handler.Invoke)(call.target!, call.argument, value);
        }
        if (listeners != null) foreach (var l in listeners.ToArray()) l(value);
        subject?.OnNext(value);
    }
}
