using System.Numerics;
using BurgerCounter.Engine;
using BurgerCounter.Engine.UI;
using R3;

namespace BurgerCounter.Game;

public sealed class PopupBoxTosParam : PopupBoxBaseParam
{
    /// <summary>Fires with 0 when the player agrees.</summary>
    public Subject<int> subAccess = new();
}
