/*
 * Extends the inherited counter target with a quest id, title number, item and count.
 */
namespace BurgerCounter.Game.Data;

[Serializable]
public sealed class DailyQuest : CollectionType
{
    public int DailyQuestID;
    public int IsTop;
    public int Title;
    public string ItemId = "";
    public int Count;
}
