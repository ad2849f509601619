/*
 * Links a tip number to a string number.
 */
namespace BurgerCounter.Game.Data;

[Serializable]
public sealed class TipString
{
    public int TipID;
    public int StringID;
}
