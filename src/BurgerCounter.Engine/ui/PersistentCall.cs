namespace BurgerCounter.Engine.UI;

/// <summary>A call set up in a template: a method by name on a component, kept (and re-aimed) when copied.</summary>
[Serializable]
public sealed class PersistentCall
{
    public Component? target;
    public string method = "";
}
