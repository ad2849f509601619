namespace BurgerCounter.Engine.UI;

/// <summary>A piece of one line in one style.</summary>
public readonly record struct TextRun(string Text, float X, float Width, float Size, bool Bold, Color? Color);
