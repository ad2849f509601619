namespace BurgerCounter.Engine;

/// <summary>Text content loaded from the data folder.</summary>
public sealed class TextAsset : IAsset
{
    public TextAsset(string name, string text, string? filePath = null)
    {
        this.name = name;
        this.text = text;
        FilePath = filePath;
    }

    public string name { get; }
    public string text { get; }

    /// <summary>The file it was read from, for messages that must name it.</summary>
    public string? FilePath { get; }
}
