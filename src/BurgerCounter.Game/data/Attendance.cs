/*
 * Pairs a day number with an item and count; ItemId starts empty, not null.
 */
namespace BurgerCounter.Game.Data;

[Serializable]
public sealed class Attendance
{
    public int Day;
    public string ItemId = "";
    public int Count;
}
