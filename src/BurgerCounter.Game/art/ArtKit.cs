namespace BurgerCounter.Game.Art;

/// <summary>
/// The shared look of every drawn piece: a dark warm outline of one weight, a darker lower edge and a soft
/// highlight on top. The renderer fills convex shapes only, so stars, rings and domes are built here from
/// convex parts.
/// </summary>
public static class ArtKit
{
    /// <summary>Outline weight for pictures of about 100 units; larger pictures scale it themselves.</summary>
    public const float Stroke = 3.5f;

    public static readonly Color Shine = Color.white.WithAlpha(0.45f);
    public static readonly Color GroundShadow = Palette.Brown.WithAlpha(0.18f);

    public static Vector2 V(float x, float y) => new(x, y);

    /// <summary>The outline colour for a fill: the fill's own hue, darkened and pulled toward the ink brown.</summary>
    public static Color OutlineOf(Color c) => Color.Lerp(c.Darker(0.55f), Palette.Brown, 0.45f).WithAlpha(c.a);

    /// <summary>Registers a lazily built sprite drawn through a pen.</summary>
    public static void Add(ResourceRegistry r, string path, float w, float h, Action<Pen> draw, bool resizable = false)
        => r.RegisterSprite(path, () => new Sprite(path, w, h, sp => draw(new Pen(sp)), resizable));

    public static void Blob(Pen p, float cx, float cy, float rx, float ry, Color c, float stroke = Stroke, bool shine = true)
    {
        if (stroke > 0) p.Ellipse(cx, cy, rx + stroke, ry + stroke, OutlineOf(c));
        p.Ellipse(cx, cy, rx, ry, c.Darker(0.2f));
        float d = Math.Min(rx, ry) * 0.16f;
        p.Ellipse(cx, cy - d, rx - d * 0.4f, ry - d, c);
        if (shine) p.Ellipse(cx - rx * 0.28f, cy - ry * 0.48f, rx * 0.32f, ry * 0.2f, Shine);
    }

    public static void Disc(Pen p, float cx, float cy, float r, Color c, float stroke = Stroke, bool shine = true)
        => Blob(p, cx, cy, r, r, c, stroke, shine);

    public static void Slab(Pen p, float x, float y, float w, float h, float r, Color c, float stroke = Stroke, bool shine = true)
    {
        if (stroke > 0) p.RoundedRect(x - stroke, y - stroke, w + 2 * stroke, h + 2 * stroke, r + stroke, OutlineOf(c));
        p.RoundedRect(x, y, w, h, r, c.Darker(0.2f));
        float d = Math.Max(1.5f, Math.Min(w, h) * 0.12f);
        p.RoundedRect(x, y, w, h - d, r, c);
        if (shine) p.RoundedRect(x + Math.Min(r, w * 0.2f) * 0.7f + 2, y + h * 0.1f, w * 0.45f, Math.Max(2, h * 0.16f), Math.Max(1, h * 0.08f), Shine);
    }

    /// <summary>A convex polygon with outline, darker lower edge and a highlight.</summary>
    public static void Shape(Pen p, ReadOnlySpan<Vector2> pts, Color c, float stroke = Stroke, bool shine = true)
    {
        if (stroke > 0) p.Polygon(OutlineOf(c), Inflate(pts, stroke));
        p.Polygon(c.Darker(0.2f), pts);
        var b = Bounds(pts);
        float d = Math.Max(1.2f, Math.Min(b.width, b.height) * 0.07f);
        p.Polygon(c, Shift(Inflate(pts, -d), 0, -d));
        if (shine)
        {
            var top = Shift(Scale(pts, 0.45f, 0.22f), -b.width * 0.14f, -b.height * 0.3f);
            p.Polygon(Shine, top);
        }
    }

    /// <summary>A shaded star with its outline.</summary>
    public static void Star(Pen p, float cx, float cy, float outer, float inner, Color c, float stroke = Stroke, int n = 5, float rot = -90)
    {
        if (stroke > 0) StarFill(p, cx, cy, outer + stroke * 1.7f, inner + stroke, OutlineOf(c), n, rot);
        StarFill(p, cx, cy, outer, inner, c.Darker(0.22f), n, rot);
        float d = outer * 0.07f;
        StarFill(p, cx, cy - d, outer - d * 1.3f, inner - d, c, n, rot);
        StarFill(p, cx - outer * 0.12f, cy - outer * 0.18f, outer * 0.42f, inner * 0.42f, Shine, n, rot);
    }

    /// <summary>A flat star made of kites from the centre (each kite is convex).</summary>
    public static void StarFill(Pen p, float cx, float cy, float outer, float inner, Color c, int n = 5, float rot = -90)
    {
        for (int i = 0; i < n; i++)
        {
            float a = (rot + i * 360f / n) * MathF.PI / 180, h = 180f / n * MathF.PI / 180;
            p.Polygon(c, V(cx, cy),
                V(cx + MathF.Cos(a - h) * inner, cy + MathF.Sin(a - h) * inner),
                V(cx + MathF.Cos(a) * outer, cy + MathF.Sin(a) * outer),
                V(cx + MathF.Cos(a + h) * inner, cy + MathF.Sin(a + h) * inner));
        }
    }

    /// <summary>A four-point twinkle.</summary>
    public static void Sparkle(Pen p, float cx, float cy, float r, Color c)
        => StarFill(p, cx, cy, r, r * 0.28f, c, 4, -90);

    /// <summary>Points along an elliptic arc, n segments from a0 to a1 degrees (n + 1 points, in scratch room).</summary>
    public static Span<Vector2> Arc(float cx, float cy, float rx, float ry, float a0, float a1, int n)
    {
        var pts = PointScratch.Take(n + 1);
        ArcInto(pts, cx, cy, rx, ry, a0, a1, n);
        return pts;
    }

    private static void ArcInto(Span<Vector2> pts, float cx, float cy, float rx, float ry, float a0, float a1, int n)
    {
        for (int i = 0; i <= n; i++)
        {
            float a = (a0 + (a1 - a0) * i / n) * MathF.PI / 180;
            pts[i] = V(cx + MathF.Cos(a) * rx, cy + MathF.Sin(a) * ry);
        }
    }

    /// <summary>A box with different corner radii at the top and at the bottom, as a convex polygon.</summary>
    public static Span<Vector2> RoundedBox(float x, float y, float w, float h, float rTop, float rBottom, int n = 6)
    {
        var pts = PointScratch.Take(4 * (n + 1));
        ArcInto(pts[..(n + 1)], x + w - rTop, y + rTop, rTop, rTop, 270, 360, n);
        ArcInto(pts.Slice(n + 1, n + 1), x + w - rBottom, y + h - rBottom, rBottom, rBottom, 0, 90, n);
        ArcInto(pts.Slice(2 * (n + 1), n + 1), x + rBottom, y + h - rBottom, rBottom, rBottom, 90, 180, n);
        ArcInto(pts.Slice(3 * (n + 1), n + 1), x + rTop, y + rTop, rTop, rTop, 180, 270, n);
        return pts;
    }

    /// <summary>The points of a followed by those of b, in scratch room.</summary>
    public static Span<Vector2> Join(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        var pts = PointScratch.Take(a.Length + b.Length);
        a.CopyTo(pts);
        b.CopyTo(pts[a.Length..]);
        return pts;
    }

    /// <summary>
    /// A band between two curves over x0..x1, drawn as thin vertical trapezoids (each convex), for wavy
    /// leaves, ribbons and liquid edges.
    /// </summary>
    public static void Band(Pen p, float x0, float x1, Func<float, float> top, Func<float, float> bottom, Color c, int n = 48)
    {
        for (int i = 0; i < n; i++)
        {
            float a = x0 + (x1 - x0) * i / n, b = x0 + (x1 - x0) * (i + 1) / n;
            // Overlap the slices a hair so that no seam shows between them.
            float b2 = i == n - 1 ? b : b + (x1 - x0) / n * 0.15f;
            p.Polygon(c, V(a, top(a)), V(b2, top(b2)), V(b2, bottom(b2)), V(a, bottom(a)));
        }
    }

    /// <summary>An ellipse turned by an angle, as a polygon.</summary>
    public static void TiltedEllipse(Pen p, float cx, float cy, float rx, float ry, float deg, Color c)
    {
        Span<Vector2> pts = stackalloc Vector2[16];
        float t = deg * MathF.PI / 180, ct = MathF.Cos(t), st = MathF.Sin(t);
        for (int i = 0; i < pts.Length; i++)
        {
            float a = i * MathF.Tau / pts.Length, x = MathF.Cos(a) * rx, y = MathF.Sin(a) * ry;
            pts[i] = V(cx + x * ct - y * st, cy + x * st + y * ct);
        }
        p.Polygon(c, pts);
    }

    /// <summary>An elliptic ring (or part of one) drawn as a chain of round-capped strokes, hollow inside.</summary>
    public static void EllipseStroke(Pen p, float cx, float cy, float rx, float ry, float t, Color c, float a0 = 0, float a1 = 360, int n = 36)
    {
        var pts = Arc(cx, cy, rx, ry, a0, a1, n);
        for (int i = 0; i < n; i++) p.Line(pts[i].X, pts[i].Y, pts[i + 1].X, pts[i + 1].Y, t, c);
        for (int i = 0; i <= n; i++) p.Circle(pts[i].X, pts[i].Y, t / 2, c);
    }

    /// <summary>A thick line with round ends.</summary>
    public static void Capsule(Pen p, float x0, float y0, float x1, float y1, float w, Color c)
    {
        p.Line(x0, y0, x1, y1, w, c);
        p.Circle(x0, y0, w / 2, c);
        p.Circle(x1, y1, w / 2, c);
    }

    /// <summary>A capsule with outline and a darker underside.</summary>
    public static void ShadedCapsule(Pen p, float x0, float y0, float x1, float y1, float w, Color c, float stroke = Stroke)
    {
        if (stroke > 0) Capsule(p, x0, y0, x1, y1, w + stroke * 2, OutlineOf(c));
        Capsule(p, x0, y0, x1, y1, w, c.Darker(0.2f));
        Capsule(p, x0, y0 - w * 0.12f, x1, y1 - w * 0.12f, w * 0.76f, c);
    }

    /// <summary>Bold text with an outline of the given thickness and a darker base below it.</summary>
    public static void Label(Pen p, string text, float cx, float cy, float size, Color fill, Color outline, float thick)
    {
        // Copies on two circles make a solid outline, the same again a little lower a chunky base under it.
        float fat = size * 0.02f;
        int n = thick > 3 ? 20 : 12;
        var baseColor = outline.Darker(0.35f);
        for (int layer = 0; layer < 2; layer++)
        {
            float dy = layer == 0 ? thick * 0.8f : 0f;
            var col = layer == 0 ? baseColor : outline;
            for (int ring = 0; ring < 2; ring++)
            {
                float rad = ring == 0 ? thick + fat : (thick + fat) * 0.55f;
                for (int i = 0; i < n; i++)
                {
                    float a = i * MathF.Tau / n;
                    p.Text(text, cx + MathF.Cos(a) * rad, cy + dy + MathF.Sin(a) * rad, size, col);
                }
            }
        }
        p.Text(text, cx, cy, size, fill);
    }

    public static void Shadow(Pen p, float cx, float cy, float rx, float ry) => p.Ellipse(cx, cy, rx, ry, GroundShadow);

    public static Rect Bounds(ReadOnlySpan<Vector2> pts)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in pts)
        {
            x0 = Math.Min(x0, v.X); y0 = Math.Min(y0, v.Y);
            x1 = Math.Max(x1, v.X); y1 = Math.Max(y1, v.Y);
        }
        return Engine.Rect.MinMax(x0, y0, x1, y1);
    }

    public static Span<Vector2> Shift(ReadOnlySpan<Vector2> pts, float dx, float dy)
    {
        var o = PointScratch.Take(pts.Length);
        for (int i = 0; i < pts.Length; i++) o[i] = pts[i] + new Vector2(dx, dy);
        return o;
    }

    /// <summary>Scales a polygon about its bounding box centre.</summary>
    public static Span<Vector2> Scale(ReadOnlySpan<Vector2> pts, float sx, float sy)
    {
        var c = Bounds(pts).center;
        var o = PointScratch.Take(pts.Length);
        for (int i = 0; i < pts.Length; i++) o[i] = c + (pts[i] - c) * new Vector2(sx, sy);
        return o;
    }

    /// <summary>Cuts a convex polygon to a rectangle so a drawing never spills past its sprite's box.</summary>
    public static Span<Vector2> ClipToRect(ReadOnlySpan<Vector2> pts, Rect box)
    {
        // Each edge can add at most one point.
        var a = PointScratch.Take(pts.Length + 4);
        var b = PointScratch.Take(pts.Length + 4);
        pts.CopyTo(a);
        int n = pts.Length;
        n = ClipEdge(a[..n], b, 0, box.xMin, 1);
        n = ClipEdge(b[..n], a, 0, box.xMax, -1);
        n = ClipEdge(a[..n], b, 1, box.yMin, 1);
        n = ClipEdge(b[..n], a, 1, box.yMax, -1);
        return a[..n];
    }

    /// <summary>Keeps the part of a polygon where sign * (coordinate - limit) >= 0, writing it to o.</summary>
    private static int ClipEdge(ReadOnlySpan<Vector2> pts, Span<Vector2> o, int axis, float limit, float sign)
    {
        int count = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            float da = sign * ((axis == 0 ? a.X : a.Y) - limit), db = sign * ((axis == 0 ? b.X : b.Y) - limit);
            if (da >= 0) o[count++] = a;
            if ((da >= 0) != (db >= 0)) o[count++] = a + (b - a) * (da / (da - db));
        }
        return count;
    }

    /// <summary>Moves every edge of a convex polygon outward by d (inward for a negative d).</summary>
    public static Span<Vector2> Inflate(ReadOnlySpan<Vector2> pts, float d)
    {
        int n = pts.Length;
        float area = 0;
        for (int i = 0; i < n; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        float side = area > 0 ? 1 : -1;
        var o = PointScratch.Take(n);
        for (int i = 0; i < n; i++)
        {
            var prev = pts[(i + n - 1) % n];
            var cur = pts[i];
            var next = pts[(i + 1) % n];
            var n1 = EdgeNormal(prev, cur, side);
            var n2 = EdgeNormal(cur, next, side);
            var bis = n1 + n2;
            if (bis.LengthSquared() < 1e-8f) { o[i] = cur + n1 * d; continue; }
            bis = Vector2.Normalize(bis);
            float cos = Math.Max(0.25f, Vector2.Dot(bis, n1));
            o[i] = cur + bis * (d / cos);
        }
        return o;
    }

    private static Vector2 EdgeNormal(Vector2 a, Vector2 b, float side)
    {
        var e = b - a;
        if (e.LengthSquared() < 1e-10f) return Vector2.Zero;
        e = Vector2.Normalize(e);
        // With y down, a positive shoelace sum runs clockwise on screen and the outward normal is (e.y, -e.x).
        return new Vector2(e.Y, -e.X) * side;
    }
}
