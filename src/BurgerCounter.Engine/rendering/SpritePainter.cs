/*
 * Maps drawing calls made in a sprite's own units onto a target rectangle and passes them to the
 * renderer. The constructor fixes one scale per axis; each primitive then sends positions through
 * P or R and colours through C. Lengths that belong to neither axis, such as corner radii, line
 * widths and text size, use the smaller scale. Nothing changes after construction, so no call
 * depends on an earlier one.
 */
using System.Numerics;

namespace BurgerCounter.Engine;

/// <summary>Drawing primitives in a sprite's own units, mapped onto a target rectangle.</summary>
public readonly struct SpritePainter
{
    private readonly IRenderer r;
    private readonly Rect target;
    private readonly float sx, sy;
    private readonly Color tint;
    private readonly Color? solid;

    public SpritePainter(IRenderer renderer, Rect target, float width, float height, Color tint, Color? solid)
    {
        r = renderer;
        this.target = target;
        Width = width;
        Height = height;
        // A zero width or height gives scale 0 instead of dividing by zero, so the drawing
        // collapses onto the target's edge. A 200-wide target over 100 units gives 2.
        sx = width == 0 ? 0 : target.width / width;
        sy = height == 0 ? 0 : target.height / height;
        this.tint = tint;
        this.solid = solid;
    }

    /// <summary>The size of the drawing box in the sprite's own units.</summary>
    public float Width { get; }
    public float Height { get; }
    public IRenderer Renderer => r;
    /// <summary>Where the drawing box lands, in the renderer's units.</summary>
    public Rect Target => target;
    /// <summary>The tint every stroke is multiplied by.</summary>
    public Color Tint => tint;
    /// <summary>Screen units per sprite unit (the smaller axis), for line widths.</summary>
    public float Scale => Math.Min(sx, sy);

    /// <summary>
    /// A solid colour replaces the RGB of both the shape and the tint, but the three alphas still
    /// multiply: 1, 0.5 and 0.5 give 0.25.
    /// </summary>
    private Color C(Color c) => solid.HasValue ? solid.Value.WithAlpha(solid.Value.a * c.a * tint.a) : c * tint;
    private Vector2 P(float x, float y) => new(target.x + x * sx, target.y + y * sy);
    private Vector2 P(Vector2 p) => P(p.X, p.Y);
    private Rect R(float x, float y, float w, float h) => new(target.x + x * sx, target.y + y * sy, w * sx, h * sy);

    public void Rect(float x, float y, float w, float h, Color c) => r.FillRect(R(x, y, w, h), C(c));
    public void Gradient(float x, float y, float w, float h, Color top, Color bottom) => r.FillRectGradient(R(x, y, w, h), C(top), C(bottom));
    public void RoundedRect(float x, float y, float w, float h, float radius, Color c) => r.FillRoundedRect(R(x, y, w, h), radius * Scale, C(c));
    /// <summary>
    /// Thickness never falls below one renderer unit, so outlines survive strong downscaling.
    /// </summary>
    public void RoundedRectOutline(float x, float y, float w, float h, float radius, float thickness, Color c)
        => r.StrokeRoundedRect(R(x, y, w, h), radius * Scale, Math.Max(1, thickness * Scale), C(c));

    public void Circle(float cx, float cy, float radius, Color c)
    {
        // Unequal axis scales would stretch a circle, so that case is drawn as an ellipse with one
        // radius per axis.
        if (Math.Abs(sx - sy) < 1e-4f) r.FillCircle(P(cx, cy), radius * sx, C(c));
        else r.FillEllipse(P(cx, cy), radius * sx, radius * sy, C(c));
    }

    public void Ellipse(float cx, float cy, float rx, float ry, Color c) => r.FillEllipse(P(cx, cy), rx * sx, ry * sy, C(c));

    /// <summary>
    /// Both radii use the smaller scale, so a ring stays round even where Circle would turn into an
    /// ellipse.
    /// </summary>
    public void Ring(float cx, float cy, float inner, float outer, float startDeg, float endDeg, Color c)
        => r.FillRing(P(cx, cy), inner * Scale, outer * Scale, startDeg, endDeg, C(c));

    public void Polygon(Color c, params ReadOnlySpan<Vector2> points)
    {
        // Up to 64 points are mapped in stack memory, which avoids an allocation; larger polygons
        // borrow a buffer from PointScratch.
        Span<Vector2> mapped = points.Length <= 64 ? stackalloc Vector2[points.Length] : PointScratch.Take(points.Length);
        for (int i = 0; i < points.Length; i++) mapped[i] = P(points[i]);
        r.FillPolygon(mapped, C(c));
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Polygon(color, a, b, c);

    public void Line(float x0, float y0, float x1, float y1, float thickness, Color c)
        => r.DrawLine(P(x0, y0), P(x1, y1), Math.Max(1, thickness * Scale), C(c));

    /// <summary>Centred text in the sprite's units.</summary>
    public void Text(string text, float cx, float cy, float size, Color c, bool bold = true)
    {
        float s = size * Scale;
        // Measuring must use the same scaled size and weight as the draw call, or the half-size
        // offset below would not centre the text.
        var m = r.MeasureText(text, s, bold);
        var p = P(cx, cy);
        r.DrawText(text, new Vector2(p.X - m.X / 2, p.Y - m.Y / 2), s, C(c), bold);
    }
}
