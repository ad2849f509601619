namespace BurgerCounter.Engine;

/// <summary>Text content loaded from the data folder.</summary>
public sealed class TextAsset : IAsset
{
    public TextAsset(string name, string text) { this.name = name; this.text = text; }
    public string name { get; }
    public string text { get; }
}
