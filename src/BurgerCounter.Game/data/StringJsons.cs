using System.Text.Json.Serialization;

namespace BurgerCounter.Game;

[Serializable]
public sealed class StringJsons
{
    public List<StringJson> result = new();
}
