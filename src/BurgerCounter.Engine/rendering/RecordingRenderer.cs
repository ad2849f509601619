using System.Numerics;

namespace BurgerCounter.Engine;

/// <summary>A renderer without a device: it records what it was asked to draw, for tests and benchmarks.</summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly List<DrawCommand> current = new();
    private readonly Stack<Rect> clips = new();

    /// <summary>Whether to keep the commands; benchmarks count only.</summary>
    public bool Keep { get; set; } = true;
    public List<DrawCommand> LastFrame { get; private set; } = new();
    public int CommandCount { get; private set; }
    public int FrameCount { get; private set; }
    public int MaxClipDepth { get; private set; }

    public void BeginFrame()
    {
        current.Clear();
        CommandCount = 0;
        clips.Clear();
    }

    public void EndFrame()
    {
        FrameCount++;
        if (Keep) LastFrame = new List<DrawCommand>(current);
    }

    public void PushClip(Rect rect)
    {
        clips.Push(clips.Count > 0 ? clips.Peek().Intersect(rect) : rect);
        MaxClipDepth = Math.Max(MaxClipDepth, clips.Count);
    }

    public void PopClip()
    {
        if (clips.Count > 0) clips.Pop();
    }

    public Rect? CurrentClip => clips.Count > 0 ? clips.Peek() : null;

    private void Add(DrawKind kind, Rect bounds, Color color, string? text = null, float size = 0)
    {
        CommandCount++;
        if (!Keep) return;
        if (clips.Count > 0)
        {
            var clip = clips.Peek();
            if (!clip.Overlaps(bounds)) return;
        }
        current.Add(new DrawCommand(kind, bounds, color, text, size));
    }

    public void FillRect(Rect rect, Color color) => Add(DrawKind.Rect, rect, color);
    public void FillRectGradient(Rect rect, Color top, Color bottom) => Add(DrawKind.Gradient, rect, top);
    public void FillRoundedRect(Rect rect, float radius, Color color) => Add(DrawKind.RoundedRect, rect, color);
    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color) => Add(DrawKind.StrokeRoundedRect, rect, color);
    public void FillCircle(Vector2 c, float r, Color color) => Add(DrawKind.Circle, new Rect(c.X - r, c.Y - r, 2 * r, 2 * r), color);
    public void FillEllipse(Vector2 c, float rx, float ry, Color color) => Add(DrawKind.Ellipse, new Rect(c.X - rx, c.Y - ry, 2 * rx, 2 * ry), color);
    public void FillRing(Vector2 c, float inner, float outer, float a0, float a1, Color color)
        => Add(DrawKind.Ring, new Rect(c.X - outer, c.Y - outer, 2 * outer, 2 * outer), color);

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length == 0) return;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in points) { x0 = Math.Min(x0, p.X); y0 = Math.Min(y0, p.Y); x1 = Math.Max(x1, p.X); y1 = Math.Max(y1, p.Y); }
        Add(DrawKind.Polygon, Rect.MinMax(x0, y0, x1, y1), color);
    }

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color)
        => Add(DrawKind.Line, Rect.MinMax(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.X, b.X), Math.Max(a.Y, b.Y)), color);

    public void DrawText(string text, Vector2 topLeft, float fontSize, Color color, bool bold)
    {
        var size = MeasureText(text, fontSize, bold);
        Add(DrawKind.Text, new Rect(topLeft.X, topLeft.Y, size.X, size.Y), color, text, fontSize);
    }

    public Vector2 MeasureText(string text, float fontSize, bool bold)
        => new(TextMetrics.EstimateWidth(text, fontSize, bold), fontSize * TextMetrics.LineHeightFactor);

    public IEnumerable<string> Texts => LastFrame.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text!);
}
