/*
 * Adapts the Unit-typed event to parameterless calls, supplying Unit.Default and wrapping each
 * listener.
 */
using R3;

namespace BurgerCounter.Engine.UI;

[Serializable]
public sealed class ButtonClickedEvent : UIEvent<Unit>
{
    public void Invoke() => Invoke(Unit.Default);
    public void AddListener(Action listener) => AddListener(_ => listener());
}
