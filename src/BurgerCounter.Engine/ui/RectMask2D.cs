namespace BurgerCounter.Engine.UI;

/// <summary>Clips the drawing and the raycasts of its children to its rectangle.</summary>
public sealed class RectMask2D : Component { }
