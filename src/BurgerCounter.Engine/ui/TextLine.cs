namespace BurgerCounter.Engine.UI;

public sealed class TextLine
{
    public readonly List<TextRun> Runs = new();
    public float Width;
    public float Height;
    /// <summary>Index in the plain (tag-free) text where the line begins.</summary>
    public int Start;
    public int Length;
}
