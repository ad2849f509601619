/*
 * Carries three whole-number game settings, each 0 until data sets it.
 */
namespace BurgerCounter.Game.Data;

[Serializable]
public sealed class GameConstValue
{
    public int TKMin;
    public int TKMax;
    public int ReplayDia;
}
