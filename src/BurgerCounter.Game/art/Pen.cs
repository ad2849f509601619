namespace BurgerCounter.Game.Art;

/// <summary>
/// A sprite painter with a local offset and scale, so that one drawing (a burger piece, a coin) can be
/// placed inside another picture while the sprite's tint still applies to every stroke.
/// </summary>
public readonly struct Pen
{
    private readonly SpritePainter p;
    private readonly float ox, oy, s;

    public Pen(SpritePainter painter) : this(painter, 0, 0, 1) { }

    private Pen(SpritePainter painter, float ox, float oy, float s)
    {
        p = painter;
        this.ox = ox;
        this.oy = oy;
        this.s = s;
    }

    /// <summary>The drawing box of the sprite itself (the target size for resizable sprites).</summary>
    public float Width => p.Width;
    public float Height => p.Height;

    /// <summary>A pen whose origin sits at (x, y) of this one, drawing at the given scale.</summary>
    public Pen At(float x, float y, float scale = 1) => new(p, ox + x * s, oy + y * s, s * scale);

    private float X(float x) => ox + x * s;
    private float Y(float y) => oy + y * s;
    private Vector2 V(Vector2 v) => new(ox + v.X * s, oy + v.Y * s);

    public void Rect(float x, float y, float w, float h, Color c) => p.Rect(X(x), Y(y), w * s, h * s, c);
    public void Gradient(float x, float y, float w, float h, Color top, Color bottom) => p.Gradient(X(x), Y(y), w * s, h * s, top, bottom);
    public void RoundedRect(float x, float y, float w, float h, float r, Color c) => p.RoundedRect(X(x), Y(y), w * s, h * s, r * s, c);
    public void RoundedRectOutline(float x, float y, float w, float h, float r, float t, Color c) => p.RoundedRectOutline(X(x), Y(y), w * s, h * s, r * s, t * s, c);
    public void Circle(float cx, float cy, float r, Color c) => p.Circle(X(cx), Y(cy), r * s, c);
    public void Ellipse(float cx, float cy, float rx, float ry, Color c) => p.Ellipse(X(cx), Y(cy), rx * s, ry * s, c);
    public void Ring(float cx, float cy, float inner, float outer, float a0, float a1, Color c) => p.Ring(X(cx), Y(cy), inner * s, outer * s, a0, a1, c);
    public void Line(float x0, float y0, float x1, float y1, float t, Color c) => p.Line(X(x0), Y(y0), X(x1), Y(y1), t * s, c);
    public void Text(string text, float cx, float cy, float size, Color c, bool bold = true) => p.Text(text, X(cx), Y(cy), size * s, c, bold);

    public void Polygon(Color c, params ReadOnlySpan<Vector2> points)
    {
        Span<Vector2> mapped = points.Length <= 64 ? stackalloc Vector2[points.Length] : PointScratch.Take(points.Length);
        for (int i = 0; i < points.Length; i++) mapped[i] = V(points[i]);
        p.Polygon(c, mapped);
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => p.Triangle(V(a), V(b), V(c), color);
}
