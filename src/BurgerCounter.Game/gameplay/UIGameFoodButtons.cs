using BurgerCounter.Engine;
using BurgerCounter.Engine.UI;

namespace BurgerCounter.Game;

[Serializable]
public sealed class UIGameFoodButtons
{
    public int id;
    public Button? button;
}
