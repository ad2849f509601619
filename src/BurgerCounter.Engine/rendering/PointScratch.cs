using System.Numerics;

namespace BurgerCounter.Engine;

/// <summary>
/// Room for the points of the polygons a drawing builds (arcs, inflated outlines, shifted copies), so that a
/// drawing allocates nothing once the room has grown to fit it. Spans taken stay valid until the sprite
/// drawing that took them ends: <see cref="Sprite.Draw"/> gives the room back when its procedure returns.
/// </summary>
public static class PointScratch
{
    [ThreadStatic] private static Vector2[]? buffer;
    [ThreadStatic] private static int used;

    public static Span<Vector2> Take(int count)
    {
        var b = buffer ??= new Vector2[1024];
        if (used + count > b.Length)
        {
            // Spans already handed out keep the old array alive; the new one starts empty.
            buffer = b = new Vector2[Math.Max(b.Length * 2, count)];
            used = 0;
        }
        var span = b.AsSpan(used, count);
        used += count;
        return span;
    }

    internal static int Mark => used;

    internal static void Release(int mark)
    {
        if (mark <= used) used = mark;
        else used = 0;
    }
}
