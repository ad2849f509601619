namespace BurgerCounter.Engine;

public readonly record struct DrawCommand(DrawKind Kind, Rect Bounds, Color Color, string? Text = null, float Size = 0);
