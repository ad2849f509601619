namespace BurgerCounter.Engine.UI;

/// <summary>
/// A call set up in a template: a typed handler on a component, kept when copied. The copy's call is aimed at
/// the copy's own component (the copier maps the target) and keeps the argument; the handler is shared.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    public Component? target;
    public int argument;
    public PersistentHandler? handler;
}
