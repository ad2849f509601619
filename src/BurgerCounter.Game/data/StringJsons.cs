/*
 * Wraps the string rows that JsonManager.LoadJson reads from the app file.
 */
namespace BurgerCounter.Game.Data;

[Serializable]
public sealed class StringJsons
{
    public List<StringJson> result = new();
}
