using System.Text.Json.Serialization;

namespace BurgerCounter.Game;

[Serializable]
public sealed class GameConstValue
{
    public int TKMin;
    public int TKMax;
    public int ReplayDia;
}
