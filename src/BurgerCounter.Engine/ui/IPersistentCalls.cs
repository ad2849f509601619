namespace BurgerCounter.Engine.UI;

/// <summary>An event whose persistent calls can be listed without knowing its value type.</summary>
public interface IPersistentCalls
{
    IReadOnlyList<PersistentCall> PersistentCalls { get; }
}
