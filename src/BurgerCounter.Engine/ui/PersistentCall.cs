namespace BurgerCounter.Engine.UI;

/// <summary>
/// A call set up in a template: a public method by name on a component, kept (and re-aimed) when copied.
/// The method is found when the call is added, so a wrong name fails while the template is built; the
/// bound delegate is cached and made again only for a copy's own target.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    public Component? target;
    public string method = "";
    [NonSerialized] internal Delegate? bound;
    [NonSerialized] internal Component? boundTarget;
}
