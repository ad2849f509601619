/*
 * Pairs a food number with the button that taps it.
 */
namespace BurgerCounter.Game.Gameplay;

[Serializable]
public sealed class UIGameFoodButtons
{
    public int id;
    public Button? button;
}
