/*
 * Holds one string number's two texts; JsonManager.GetString picks the language.
 */
namespace BurgerCounter.Game.Data;

[Serializable]
public sealed class StringJson
{
    public int StringID;
    public string KR = "";
    public string EN = "";
}
