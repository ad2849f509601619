/*
 * Turns each drawing call into a DrawCommand with its bounding box, between BeginFrame and
 * EndFrame. Sprites go to the SpriteCache first, and the cache calls back through
 * ISpriteAtlasDevice: Fill runs the sprite's drawing into a counter, and Draw records one Sprite
 * command. When the cache declines, the sprite's shapes are recorded directly. CommandCount covers
 * both routes, while the command list holds only what passes the clip.
 */
using System.Numerics;

namespace BurgerCounter.Engine;

/// <summary>
/// A renderer without a device: it records what it was asked to draw, for tests and benchmarks. Sprites go
/// through the same cache as in the window, so a cached sprite is one entry, and filling one runs its drawing
/// once; headless runs do the same work as the window short of the pixels.
/// </summary>
public sealed class RecordingRenderer : IRenderer, ISpriteAtlasDevice
{
    /// <summary>
    /// The two lists trade places at EndFrame, so a finished frame stays readable while the next
    /// one is recorded.
    /// </summary>
    private List<DrawCommand> current = new();
    private List<DrawCommand> last = new();
    /// <summary>
    /// Each entry is already cut by those below it, so the top one alone is the clip in force.
    /// </summary>
    private readonly Stack<Rect> clips = new();
    private readonly FillCounter fillCounter;

    public RecordingRenderer()
    {
        fillCounter = new FillCounter(this);
        Sprites = new SpriteCache(this);
    }

    /// <summary>Whether to keep the commands; benchmarks count only.</summary>
    public bool Keep { get; set; } = true;
    /// <summary>The commands of the last finished frame; the list is reused two frames later.</summary>
    public List<DrawCommand> LastFrame => last;
    /// <summary>
    /// Counts the calls since BeginFrame, including those outside the clip and those made while
    /// filling cache entries; it can therefore exceed the number of commands kept.
    /// </summary>
    public int CommandCount { get; private set; }
    public int DrawCalls => CommandCount;
    public int FrameCount { get; private set; }
    /// <summary>
    /// The deepest nesting since the renderer was made; BeginFrame does not reset it.
    /// </summary>
    public int MaxClipDepth { get; private set; }
    public SpriteCache Sprites { get; }
    SpriteCache? IRenderer.Sprites => Sprites;

    public void BeginFrame()
    {
        current.Clear();
        // Fills made by a probe walk ahead of this call are wiped from the count here, so they do
        // not show in the frame's figure.
        CommandCount = 0;
        clips.Clear();
        // Moves the cache to its next frame, on which its check for sizes seen on consecutive
        // frames depends; if the frame was opened ahead, the cache stays on it.
        Sprites.BeginFrame();
    }

    public void EndFrame()
    {
        FrameCount++;
        // Without Keep nothing is swapped, so LastFrame goes on showing the last frame that was
        // kept.
        if (!Keep) return;
        (last, current) = (current, last);
    }

    public void PushClip(Rect rect)
    {
        // For example, a clip from 0 to 100 with one from 50 to 150 pushed inside it leaves 50 to
        // 100.
        clips.Push(clips.Count > 0 ? clips.Peek().Intersect(rect) : rect);
        MaxClipDepth = Math.Max(MaxClipDepth, clips.Count);
    }

    public void PopClip()
    {
        // A pop without a matching push does nothing.
        if (clips.Count > 0) clips.Pop();
    }

    public Rect? CurrentClip => clips.Count > 0 ? clips.Peek() : null;

    private void Add(DrawKind kind, Rect bounds, Color color, string? text = null, float size = 0)
    {
        // Counted before the Keep and clip tests, so the figure is the same whether or not
        // commands are kept.
        CommandCount++;
        if (!Keep) return;
        if (clips.Count > 0)
        {
            var clip = clips.Peek();
            // A command wholly outside the clip is dropped; one partly inside is kept with its
            // full, uncut bounds.
            if (!clip.Overlaps(bounds)) return;
        }
        current.Add(new DrawCommand(kind, bounds, color, text, size));
    }

    public void FillRect(Rect rect, Color color) => Add(DrawKind.Rect, rect, color);
    /// <summary>
    /// Only the top colour is recorded; the bottom one is lost.
    /// </summary>
    public void FillRectGradient(Rect rect, Color top, Color bottom) => Add(DrawKind.Gradient, rect, top);
    public void FillRoundedRect(Rect rect, float radius, Color color) => Add(DrawKind.RoundedRect, rect, color);
    /// <summary>
    /// The bounds are the given rectangle; the thickness is neither added nor recorded.
    /// </summary>
    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color) => Add(DrawKind.StrokeRoundedRect, rect, color);
    public void FillCircle(Vector2 c, float r, Color color) => Add(DrawKind.Circle, new Rect(c.X - r, c.Y - r, 2 * r, 2 * r), color);
    public void FillEllipse(Vector2 c, float rx, float ry, Color color) => Add(DrawKind.Ellipse, new Rect(c.X - rx, c.Y - ry, 2 * rx, 2 * ry), color);
    public void FillRing(Vector2 c, float inner, float outer, float a0, float a1, Color color)
        => Add(DrawKind.Ring, new Rect(c.X - outer, c.Y - outer, 2 * outer, 2 * outer), color);

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        // No points give no bounds, so an empty polygon is neither counted nor recorded.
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

    /// <summary>
    /// An estimate made without a font; the same figures serve text bounds here, sprite measuring
    /// and the fill counter, so they agree with each other.
    /// </summary>
    public Vector2 MeasureText(string text, float fontSize, bool bold)
        => new(TextMetrics.EstimateWidth(text, fontSize, bold), fontSize * TextMetrics.LineHeightFactor);

    public void DrawSprite(Sprite sprite, Rect target, Color tint, Color? solid)
    {
        if (!Sprites.TryDraw(sprite, target, tint, solid)) sprite.Draw(this, target, tint, solid);
    }

    /// <summary>
    /// Texts of the last kept frame in drawing order. Text inside a cached sprite is missing, since
    /// filling an entry only counts its calls.
    /// </summary>
    public IEnumerable<string> Texts => LastFrame.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text!);

    /// <summary>
    /// One pixel per design unit, and constant, so the cache is never emptied by a change of scale.
    /// </summary>
    float ISpriteAtlasDevice.PixelScale => 1f;
    IRenderer ISpriteAtlasDevice.Measure => this;
    void ISpriteAtlasDevice.CreatePage(int page, int width, int height) { }
    void ISpriteAtlasDevice.ReleasePage(int page) { }

    void ISpriteAtlasDevice.Fill(int page, PixelRect region, int originX, int originY, Sprite sprite, Vector2 designSize, Color tint, Color? solid)
        => sprite.Draw(fillCounter, new Rect(0, 0, designSize.X, designSize.Y), tint, solid);

    void ISpriteAtlasDevice.Draw(int page, PixelRect region, int originX, int originY, Sprite sprite, Rect target, Color tint, float scaleX, float scaleY)
        => Add(DrawKind.Sprite, target, tint, sprite.name);

    /// <summary>Runs a sprite's drawing into the page that does not exist: the calls count, nothing is kept.</summary>
    private sealed class FillCounter : IRenderer
    {
        private readonly RecordingRenderer owner;
        public FillCounter(RecordingRenderer owner) => this.owner = owner;
        public int DrawCalls => owner.CommandCount;
        /// <summary>
        /// No cache is offered here, and DrawSprite below runs nested sprites directly, so a fill
        /// never starts another fill.
        /// </summary>
        public SpriteCache? Sprites => null;
        private void Count() => owner.CommandCount++;
        public void BeginFrame() { }
        public void EndFrame() { }
        /// <summary>
        /// Clips are ignored, so shapes that a clip would hide count as well.
        /// </summary>
        public void PushClip(Rect rect) { }
        public void PopClip() { }
        public void FillRect(Rect rect, Color color) => Count();
        public void FillRectGradient(Rect rect, Color top, Color bottom) => Count();
        public void FillRoundedRect(Rect rect, float radius, Color color) => Count();
        public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color) => Count();
        public void FillCircle(Vector2 center, float radius, Color color) => Count();
        public void FillEllipse(Vector2 center, float radiusX, float radiusY, Color color) => Count();
        public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color) => Count();
        public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) => Count();
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Count();
        public void DrawText(string text, Vector2 topLeft, float fontSize, Color color, bool bold) => Count();
        /// <summary>
        /// Uses the owner's estimate, so a drawing that lays itself out by text size takes the same
        /// course as when drawn directly.
        /// </summary>
        public Vector2 MeasureText(string text, float fontSize, bool bold) => owner.MeasureText(text, fontSize, bold);
        public void DrawSprite(Sprite sprite, Rect target, Color tint, Color? solid) => sprite.Draw(this, target, tint, solid);
    }
}
