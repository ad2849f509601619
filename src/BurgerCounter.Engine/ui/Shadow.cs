using System.Numerics;

namespace BurgerCounter.Engine.UI;

/// <summary>Draws copies of the graphic in one colour behind it (one offset copy).</summary>
public class Shadow : Component
{
    public Color effectColor = new(0, 0, 0, 0.5f);
    public Vector2 effectDistance = new(1, -1);

    internal virtual int OffsetCount => 1;
    internal virtual Vector2 Offset(int index) => effectDistance;
}
