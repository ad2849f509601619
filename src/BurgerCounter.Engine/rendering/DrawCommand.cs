namespace BurgerCounter.Engine;

/// <summary>One recorded drawing call; a cached sprite carries its name in Text.</summary>
public readonly record struct DrawCommand(DrawKind Kind, Rect Bounds, Color Color, string? Text = null, float Size = 0);
