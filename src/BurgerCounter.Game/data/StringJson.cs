using System.Text.Json.Serialization;

namespace BurgerCounter.Game;

[Serializable]
public sealed class StringJson
{
    public int StringID;
    public string KR = "";
    public string EN = "";
}
