/*
 * Ties an item id to the object and count text that display it.
 */
namespace BurgerCounter.Game.Screens.Stage;

[Serializable]
public sealed class UIStageItemContent
{
    public int itemID;
    public GameObject? objActive;
    public Text? txCount;
}
