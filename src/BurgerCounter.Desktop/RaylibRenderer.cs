using System.Numerics;
using BurgerCounter.Engine;
using Raylib_cs;
using EColor = BurgerCounter.Engine.Color;
using RColor = Raylib_cs.Color;

namespace BurgerCounter.Desktop;

/// <summary>
/// Draws the design canvas into a render texture at a scale of the window, so text stays sharp when the
/// window grows; the window shows the texture letterboxed.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly Stack<Rect> clips = new();
    private readonly FontAtlas fonts;
    private RenderTexture2D target;
    private bool inFrame;

    public RaylibRenderer(Vector2 designSize, FontAtlas fonts)
    {
        DesignSize = designSize;
        this.fonts = fonts;
        Resize(1f);
    }

    public Vector2 DesignSize { get; }
    public float Scale { get; private set; } = 1f;
    public RenderTexture2D Target => target;
    public int DrawCalls { get; private set; }

    /// <summary>Makes the canvas texture for a new scale (window size change).</summary>
    public void Resize(float scale)
    {
        scale = Math.Clamp(scale, 0.25f, 4f);
        if (target.Id != 0 && Math.Abs(scale - Scale) < 0.01f) return;
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        Scale = scale;
        target = Raylib.LoadRenderTexture((int)Math.Round(DesignSize.X * scale), (int)Math.Round(DesignSize.Y * scale));
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
    }

    private static RColor C(EColor c) => new(
        (byte)Math.Clamp(c.r * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.g * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.b * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.a * 255f + 0.5f, 0, 255));

    private Rectangle R(Rect r) => new(r.x * Scale, r.y * Scale, r.width * Scale, r.height * Scale);
    private Vector2 P(Vector2 p) => p * Scale;

    public void BeginFrame()
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(RColor.Black);
        clips.Clear();
        DrawCalls = 0;
        inFrame = true;
    }

    public void EndFrame()
    {
        if (clips.Count > 0) Raylib.EndScissorMode();
        clips.Clear();
        Raylib.EndTextureMode();
        inFrame = false;
    }

    public void PushClip(Rect rect)
    {
        var r = clips.Count > 0 ? clips.Peek().Intersect(rect) : rect;
        clips.Push(r);
        ApplyClip(r);
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        if (clips.Count > 0) ApplyClip(clips.Peek());
        else Raylib.EndScissorMode();
    }

    private void ApplyClip(Rect r)
    {
        // Scissor mode does not nest: each change replaces the rectangle with the intersected one.
        int x = (int)Math.Floor(r.x * Scale), y = (int)Math.Floor(r.y * Scale);
        int w = Math.Max(0, (int)Math.Ceiling(r.xMax * Scale) - x), h = Math.Max(0, (int)Math.Ceiling(r.yMax * Scale) - y);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    public void FillRect(Rect rect, EColor color)
    {
        DrawCalls++;
        Raylib.DrawRectangleRec(R(rect), C(color));
    }

    public void FillRectGradient(Rect rect, EColor top, EColor bottom)
    {
        DrawCalls++;
        var r = R(rect);
        Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)Math.Ceiling(r.Width), (int)Math.Ceiling(r.Height), C(top), C(bottom));
    }

    private static float Roundness(Rectangle r, float radius)
    {
        float m = Math.Min(r.Width, r.Height);
        return m <= 0 ? 0 : Math.Clamp(radius * 2 / m, 0, 1);
    }

    public void FillRoundedRect(Rect rect, float radius, EColor color)
    {
        DrawCalls++;
        var r = R(rect);
        Raylib.DrawRectangleRounded(r, Roundness(r, radius * Scale), 12, C(color));
    }

    public void StrokeRoundedRect(Rect rect, float radius, float thickness, EColor color)
    {
        DrawCalls++;
        var r = R(rect);
        Raylib.DrawRectangleRoundedLinesEx(r, Roundness(r, radius * Scale), 12, thickness * Scale, C(color));
    }

    public void FillCircle(Vector2 center, float radius, EColor color)
    {
        DrawCalls++;
        Raylib.DrawCircleSector(P(center), radius * Scale, 0, 360, Segments(radius * Scale), C(color));
    }

    private static int Segments(float r) => Math.Clamp((int)(r * 0.8f), 12, 72);

    public void FillEllipse(Vector2 center, float rx, float ry, EColor color)
    {
        DrawCalls++;
        int n = Segments(Math.Max(rx, ry) * Scale);
        var pts = new Vector2[n + 2];
        var c = P(center);
        pts[0] = c;
        for (int i = 0; i <= n; i++)
        {
            // Counter-clockwise on screen, as the triangle fan wants.
            float a = -i * MathF.Tau / n;
            pts[i + 1] = new Vector2(c.X + MathF.Cos(a) * rx * Scale, c.Y + MathF.Sin(a) * ry * Scale);
        }
        Raylib.DrawTriangleFan(pts, pts.Length, C(color));
    }

    public void FillRing(Vector2 center, float inner, float outer, float startAngle, float endAngle, EColor color)
    {
        DrawCalls++;
        Raylib.DrawRing(P(center), inner * Scale, outer * Scale, startAngle, endAngle, Segments(outer * Scale), C(color));
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, EColor color)
    {
        if (points.Length < 3) return;
        DrawCalls++;
        var pts = new Vector2[points.Length];
        float area = 0;
        for (int i = 0; i < points.Length; i++)
        {
            pts[i] = P(points[i]);
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        // With y down, a positive shoelace sum is clockwise on screen; the fan needs the other way round.
        if (area > 0) Array.Reverse(pts);
        Raylib.DrawTriangleFan(pts, pts.Length, C(color));
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, EColor color)
    {
        DrawCalls++;
        Raylib.DrawLineEx(P(from), P(to), Math.Max(1, thickness * Scale), C(color));
    }

    public void DrawText(string text, Vector2 topLeft, float fontSize, EColor color, bool bold)
    {
        if (text.Length == 0) return;
        DrawCalls++;
        fonts.Ensure(text, inFrame);
        var (font, spacing) = fonts.For(fontSize * Scale, bold);
        var pos = P(topLeft);
        pos = new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y));
        Raylib.DrawTextEx(font, text, pos, fontSize * Scale, spacing, C(color));
        if (bold && fonts.FakeBold) Raylib.DrawTextEx(font, text, pos + new Vector2(Math.Max(1, fontSize * Scale / 28f), 0), fontSize * Scale, spacing, C(color));
    }

    public Vector2 MeasureText(string text, float fontSize, bool bold)
    {
        if (text.Length == 0) return new Vector2(0, fontSize * TextMetrics.LineHeightFactor);
        fonts.Ensure(text, inFrame);
        var (font, spacing) = fonts.For(fontSize * Scale, bold);
        var m = Raylib.MeasureTextEx(font, text, fontSize * Scale, spacing);
        float extra = bold && fonts.FakeBold ? Math.Max(1, fontSize * Scale / 28f) : 0;
        return new Vector2((m.X + extra) / Scale, fontSize * TextMetrics.LineHeightFactor);
    }

    /// <summary>Writes the canvas texture as a PNG (the texture is stored upside down).</summary>
    public bool Screenshot(string file)
    {
        var img = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref img);
        var full = Path.GetFullPath(file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        bool ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        return ok;
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
    }
}
