/*
 * Ties a food number to the object that displays the need.
 */
namespace BurgerCounter.Game.Screens.Stage;

[Serializable]
public sealed class UIStageNeedContent
{
    public int iFood;
    public GameObject? objStageNeed;
}
