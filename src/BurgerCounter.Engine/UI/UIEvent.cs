using System.Reflection;
using R3;

namespace BurgerCounter.Engine.UI;

/// <summary>A call set up in a template: a method by name on a component, kept (and re-aimed) when copied.</summary>
[Serializable]
public sealed class PersistentCall
{
    public Component? target;
    public string method = "";
}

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

[Serializable]
public sealed class ButtonClickedEvent : UIEvent<Unit>
{
    public void Invoke() => Invoke(Unit.Default);
    public void AddListener(Action listener) => AddListener(_ => listener());
}

public static class UIObservableExtensions
{
    public static Observable<Unit> OnClickAsObservable(this Button button) => button.onClick.AsObservable();
    public static Observable<float> OnValueChangedAsObservable(this Slider slider) => slider.onValueChanged.AsObservable();
    public static Observable<bool> OnValueChangedAsObservable(this Toggle toggle) => toggle.onValueChanged.AsObservable();
    public static Observable<string> OnValueChangedAsObservable(this InputField field) => field.onValueChanged.AsObservable();
    public static Observable<string> OnEndEditAsObservable(this InputField field) => field.onEndEdit.AsObservable();
}
