namespace BurgerCounter.Engine.UI;

/// <summary>A call at a time of a clip, sent to every component of one type on the animator's object.</summary>
public sealed class AnimEvent
{
    private AnimEvent(float time, Type componentType, Action<Component> handler)
    {
        Time = time;
        ComponentType = componentType;
        Handler = handler;
    }

    public float Time { get; }
    public Type ComponentType { get; }
    internal Action<Component> Handler { get; }

    /// <summary>At <paramref name="time"/> into the clip, calls <paramref name="handler"/> with each <typeparamref name="T"/>
    /// of the animator's object: <c>AnimEvent.Call&lt;AnimFileDestory&gt;(0.32f, static a => a.OnAnimEnd())</c>.</summary>
    /// <exception cref="ArgumentException">The handler captures variables or an object; clips are shared by every copy.</exception>
    public static AnimEvent Call<T>(float time, Action<T> handler) where T : Component
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (PersistentHandler.Captures(handler))
            throw new ArgumentException("An animation event's handler must capture nothing: clips are shared by every copy", nameof(handler));
        return new AnimEvent(time, typeof(T), c => handler((T)c));
    }
}
