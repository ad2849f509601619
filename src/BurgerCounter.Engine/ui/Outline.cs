using System.Numerics;

namespace BurgerCounter.Engine.UI;

/// <summary>An outline: four copies around the graphic.</summary>
public sealed class Outline : Shadow
{
    internal override IEnumerable<Vector2> Offsets
    {
        get
        {
            var d = effectDistance;
            yield return new Vector2(d.X, d.Y);
            yield return new Vector2(-d.X, d.Y);
            yield return new Vector2(d.X, -d.Y);
            yield return new Vector2(-d.X, -d.Y);
        }
    }
}
