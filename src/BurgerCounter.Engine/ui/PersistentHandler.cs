using System.Reflection;

namespace BurgerCounter.Engine.UI;

/// <summary>
/// The code of a persistent call: the handler as written and the form the event calls with (target, argument,
/// value). It holds no state of its own, so every copy of a template shares it (an asset to the copier).
/// </summary>
public sealed class PersistentHandler : IAsset
{
    internal PersistentHandler(Delegate source, Delegate invoke)
    {
        Source = source;
        Invoke = invoke;
    }

    /// <summary>The handler as the template gave it.</summary>
    public Delegate Source { get; }

    internal Delegate Invoke { get; }

    /// <summary>Whether a handler holds state of its own: variables or an object it closed over. A static lambda
    /// and a static method hold none; their closure object, when there is one, has no instance fields.</summary>
    internal static bool Captures(Delegate handler)
    {
        foreach (var d in handler.GetInvocationList())
            if (d.Target is { } t && t.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Length > 0) return true;
        return false;
    }
}
