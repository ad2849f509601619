namespace BurgerCounter.Engine;

/// <summary>
/// What one running game owns beyond its scenes: its long-lived services and the small state records that
/// would otherwise be static. It goes away with its engine, so a new game starts clean whatever the old one
/// left behind.
/// </summary>
public sealed class ServiceContainer
{
    private static int slotCount;
    private object?[] slots = new object?[16];

    // One slot number per type, fixed for the process; the values live per container.
    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref slotCount) - 1;
    }

    /// <summary>The stored value of a type, or nothing.</summary>
    public T? Get<T>() where T : class
    {
        int i = Slot<T>.Index;
        return i < slots.Length ? (T?)slots[i] : null;
    }

    public void Set<T>(T? value) where T : class
    {
        int i = Slot<T>.Index;
        if (i >= slots.Length) Array.Resize(ref slots, Math.Max(i + 1, slots.Length * 2));
        slots[i] = value;
    }

    /// <summary>The state record of a type, made on first use.</summary>
    public T State<T>() where T : class, new()
    {
        var value = Get<T>();
        if (value == null) Set(value = new T());
        return value;
    }

    internal void Clear() => Array.Clear(slots);
}
