namespace BurgerCounter.Engine.UI;

public sealed class TextLine
{
    public readonly List<TextRun> Runs = new();
    public float Width;
    public float Height;
    /// <summary>Index in the plain (tag-free) text where the line begins.</summary>
    public int Start;
    public int Length;
    /// <summary>The line holds part of a word too wide for a line, broken between characters.</summary>
    public bool BrokenWord;
}
