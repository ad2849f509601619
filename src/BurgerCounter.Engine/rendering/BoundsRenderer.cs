/*
 * Measures a sprite's drawing by running it with this as the renderer: each shape is reduced to
 * its box, and the boxes are merged into one. Call Reset first, then draw, then read IsEmpty
 * before Bounds. One instance can serve many measurements, because Reset discards the last result.
 */
using System.Numerics;

namespace BurgerCounter.Engine;

/// <summary>Draws nothing; gathers the box that a drawing covers, so a cache entry can hold all of it.</summary>
internal sealed class BoundsRenderer : IRenderer
{
    /// <summary>
    /// Supplies text sizes only; it is null until Reset, so text cannot be drawn or measured before
    /// that.
    /// </summary>
    private IRenderer measure = null!;
    private float x0, y0, x1, y1;

    public int DrawCalls { get; private set; }
    public SpriteCache? Sprites => null;
    /// <summary>
    /// True until the first shape, because Reset leaves the box inverted. A shape of zero size
    /// already makes it false.
    /// </summary>
    public bool IsEmpty => x1 < x0;
    public Rect Bounds => IsEmpty ? default : Rect.MinMax(x0, y0, x1, y1);

    public void Reset(IRenderer measureWith)
    {
        measure = measureWith;
        x0 = y0 = float.MaxValue;
        x1 = y1 = float.MinValue;
        DrawCalls = 0;
    }

    private void Add(float ax, float ay, float bx, float by)
    {
        // Corners may come in either order, so a rectangle of negative width or height still
        // widens the box correctly.
        DrawCalls++;
        x0 = Math.Min(x0, Math.Min(ax, bx));
        y0 = Math.Min(y0, Math.Min(ay, by));
        x1 = Math.Max(x1, Math.Max(ax, bx));
        y1 = Math.Max(y1, Math.Max(ay, by));
    }

    private void Add(Rect r) => Add(r.x, r.y, r.xMax, r.yMax);

    public void BeginFrame() { }
    public void EndFrame() { }
    /// <summary>
    /// Clips are ignored, so the box may be larger than what would be visible, but not smaller for
    /// that reason.
    /// </summary>
    public void PushClip(Rect rect) { }
    public void PopClip() { }
    public void FillRect(Rect rect, Color color) => Add(rect);
    public void FillRectGradient(Rect rect, Color top, Color bottom) => Add(rect);
    public void FillRoundedRect(Rect rect, float radius, Color color) => Add(rect);

    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color)
        => Add(rect.x - thickness, rect.y - thickness, rect.xMax + thickness, rect.yMax + thickness);

    public void FillCircle(Vector2 c, float r, Color color) => Add(c.X - r, c.Y - r, c.X + r, c.Y + r);
    public void FillEllipse(Vector2 c, float rx, float ry, Color color) => Add(c.X - rx, c.Y - ry, c.X + rx, c.Y + ry);
    /// <summary>
    /// Takes the full outer circle whatever the angles, so a short arc gets a box larger than it
    /// needs.
    /// </summary>
    public void FillRing(Vector2 c, float inner, float outer, float a0, float a1, Color color) => Add(c.X - outer, c.Y - outer, c.X + outer, c.Y + outer);

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        // Without this the untouched extremes would reach Add, which sorts corners, and blow the
        // box up to the whole float range.
        if (points.Length == 0) return;
        float ax = float.MaxValue, ay = float.MaxValue, bx = float.MinValue, by = float.MinValue;
        foreach (var p in points) { ax = Math.Min(ax, p.X); ay = Math.Min(ay, p.Y); bx = Math.Max(bx, p.X); by = Math.Max(by, p.Y); }
        Add(ax, ay, bx, by);
    }

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color)
    {
        // Half the thickness is added on both axes, which covers the line in any direction and
        // leaves spare room at its ends.
        float t = thickness / 2;
        Add(Math.Min(a.X, b.X) - t, Math.Min(a.Y, b.Y) - t, Math.Max(a.X, b.X) + t, Math.Max(a.Y, b.Y) + t);
    }

    public void DrawText(string text, Vector2 topLeft, float fontSize, Color color, bool bold)
    {
        var m = measure.MeasureText(text, fontSize, bold);
        Add(topLeft.X, topLeft.Y, topLeft.X + m.X, topLeft.Y + m.Y);
    }

    public Vector2 MeasureText(string text, float fontSize, bool bold) => measure.MeasureText(text, fontSize, bold);

    /// <summary>
    /// A nested sprite runs its own drawing into this same box, so its shapes count one by one.
    /// </summary>
    public void DrawSprite(Sprite sprite, Rect target, Color tint, Color? solid) => sprite.Draw(this, target, tint, solid);
}
