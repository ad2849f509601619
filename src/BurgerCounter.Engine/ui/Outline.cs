/*
 * Replaces Shadow's single offset with four diagonal ones, made by flipping the signs of
 * effectDistance: (1, -1) also yields (-1, -1), (1, 1) and (-1, 1).
 */
using System.Numerics;

namespace BurgerCounter.Engine.UI;

/// <summary>An outline: four copies around the graphic.</summary>
public sealed class Outline : Shadow
{
    internal override int OffsetCount => 4;

    internal override Vector2 Offset(int index)
    {
        var d = effectDistance;
        return index switch
        {
            0 => new Vector2(d.X, d.Y),
            1 => new Vector2(-d.X, d.Y),
            2 => new Vector2(d.X, -d.Y),
            _ => new Vector2(-d.X, -d.Y),
        };
    }
}
