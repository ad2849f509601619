using System.Numerics;
using BurgerCounter.Engine;
using Raylib_cs;
using EColor = BurgerCounter.Engine.Color;
using RColor = Raylib_cs.Color;

namespace BurgerCounter.Desktop;

/// <summary>
/// Draws the design canvas straight into the window at a scale of it, so text and art stay sharp when the
/// window grows, inside the canvas area with black bars round it. Every colour, texture and atlas page is
/// premultiplied by its alpha and blends one way (one, one minus source alpha), so the drawing of a frame
/// never stops to change blend, coverage adds up right in the alpha channel and the picture stays opaque.
/// Sprites go through a cache of atlas pages. A screenshot draws the frame once more into a texture of the
/// canvas's own size.
/// </summary>
public sealed class RaylibRenderer : IRenderer, ISpriteAtlasDevice, IDisposable
{

    private readonly Stack<Rect> clips = new();

    // The scissor rectangle in force on the canvas (w < 0: none). Raylib flushes its batch on every scissor call,
    // so a clip that comes out as the rectangle already in force (a list's rows inside its viewport, a pop back to
    // the same one) changes nothing and keeps the batch.
    private int scissorX, scissorY, scissorW = -1, scissorH;

    private void Scissor(int x, int y, int w, int h)
    {
        if (scissorW >= 0 && x == scissorX && y == scissorY && w == scissorW && h == scissorH) return;
        (scissorX, scissorY, scissorW, scissorH) = (x, y, w, h);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    private void NoScissor()
    {
        if (scissorW < 0) return;
        scissorW = -1;
        Raylib.EndScissorMode();
    }
    private readonly FontAtlas fonts;
    private readonly Dictionary<int, RenderTexture2D> pages = new();
    private readonly Vector2[] points = new Vector2[256];
    private RenderTexture2D capture;
    private bool capturing;
    private bool inFrame;
    private bool presentPending;
    private bool filling;
    private int boundPage;
    /// <summary>Where the canvas's top left corner sits in the surface being drawn, in pixels.</summary>
    private float offsetX, offsetY;

    public RaylibRenderer(Vector2 designSize, FontAtlas fonts)
    {
        DesignSize = designSize;
        this.fonts = fonts;
        Sprites = new SpriteCache(this);
        Layout(new Rectangle(0, 0, designSize.X, designSize.Y), 1f);
        // Pages made now cost nothing in a frame later.
        Sprites.Reserve(2);
    }

    public Vector2 DesignSize { get; }
    public float Scale { get; private set; } = 1f;
    /// <summary>The canvas area of the window in whole pixels.</summary>
    public Rectangle Area { get; private set; }
    public int DrawCalls { get; private set; }
    public bool InFrame => inFrame;
    public SpriteCache Sprites { get; }
    SpriteCache? IRenderer.Sprites => Sprites;

    /// <summary>Places the canvas in the window (window size change); the sprite cache then redraws at the new scale.</summary>
    public void Layout(Rectangle area, float scale)
    {
        Scale = Math.Clamp(scale, 0.25f, 4f);
        Sprites.PageSize = Scale > 1.5f ? 2048 : 1024;
        Area = new Rectangle(MathF.Round(area.X), MathF.Round(area.Y), MathF.Round(DesignSize.X * Scale), MathF.Round(DesignSize.Y * Scale));
    }

    /// <summary>A colour as the blend wants it: premultiplied by its alpha.</summary>
    private static RColor C(EColor c)
    {
        float a = Math.Clamp(c.a, 0, 1);
        return new RColor(
            (byte)Math.Clamp(c.r * a * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.g * a * 255f + 0.5f, 0, 255),
            (byte)Math.Clamp(c.b * a * 255f + 0.5f, 0, 255), (byte)(a * 255f + 0.5f));
    }

    private Rectangle R(Rect r) => new(offsetX + r.x * Scale, offsetY + r.y * Scale, r.width * Scale, r.height * Scale);
    private Vector2 P(Vector2 p) => new(offsetX + p.X * Scale, offsetY + p.Y * Scale);

    /// <summary>Every shape and text call: counts it and leaves a page that fills went to.</summary>
    private void Shape()
    {
        DrawCalls++;
        if (!filling) EndFills();
    }

    public void BeginFrame()
    {
        EndFills();
        clips.Clear();
        DrawCalls = 0;
        inFrame = true;
        Sprites.BeginFrame();
        BeginSurface();
        Raylib.ClearBackground(RColor.Black);
        ApplyClip(null);
    }

    /// <summary>Binds the surface the canvas goes to: the window, or the capture texture for a screenshot.</summary>
    private void BeginSurface()
    {
        if (capturing)
        {
            Raylib.BeginTextureMode(capture);
            offsetX = offsetY = 0;
        }
        else
        {
            Raylib.BeginDrawing();
            presentPending = true;
            offsetX = Area.X;
            offsetY = Area.Y;
        }
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    public void EndFrame()
    {
        EndFills();
        NoScissor();
        clips.Clear();
        Raylib.EndBlendMode();
        // The window's frame ends at Present, which swaps the buffers.
        if (capturing) Raylib.EndTextureMode();
        inFrame = false;
    }

    /// <summary>Shows the frame drawn since BeginFrame (or a black one when nothing was drawn) and waits for the frame cap.</summary>
    public void Present()
    {
        if (!presentPending)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(RColor.Black);
        }
        presentPending = false;
        Raylib.EndDrawing();
    }

    public void PushClip(Rect rect)
    {
        if (!filling) EndFills();
        var r = clips.Count > 0 ? clips.Peek().Intersect(rect) : rect;
        clips.Push(r);
        if (!filling) ApplyClip(r);
    }

    private void ApplyClip(Rect? r)
    {
        if (r.HasValue)
        {
            ApplyClip(r.Value);
            return;
        }
        // Outside any clip, drawing still stays inside the canvas area (off the black bars).
        if (capturing || Area.X == 0 && Area.Y == 0 && Area.Width == Raylib.GetScreenWidth() && Area.Height == Raylib.GetScreenHeight()) NoScissor();
        else Scissor((int)Area.X, (int)Area.Y, (int)Area.Width, (int)Area.Height);
    }

    public void PopClip()
    {
        if (!filling) EndFills();
        if (clips.Count == 0) return;
        clips.Pop();
        if (filling) return;
        ApplyClip(clips.Count > 0 ? clips.Peek() : null);
    }

    private void ApplyClip(Rect r)
    {
        // Scissor mode does not nest: each change replaces the rectangle with the intersected one.
        r = r.Intersect(new Rect(0, 0, DesignSize.X, DesignSize.Y));
        int x = (int)Math.Floor(offsetX + r.x * Scale), y = (int)Math.Floor(offsetY + r.y * Scale);
        int w = Math.Max(0, (int)Math.Ceiling(offsetX + r.xMax * Scale) - x), h = Math.Max(0, (int)Math.Ceiling(offsetY + r.yMax * Scale) - y);
        Scissor(x, y, w, h);
    }

    public void FillRect(Rect rect, EColor color)
    {
        Shape();
        Raylib.DrawRectangleRec(R(rect), C(color));
    }

    public void FillRectGradient(Rect rect, EColor top, EColor bottom)
    {
        Shape();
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
        Shape();
        var r = R(rect);
        Raylib.DrawRectangleRounded(r, Roundness(r, radius * Scale), 12, C(color));
    }

    public void StrokeRoundedRect(Rect rect, float radius, float thickness, EColor color)
    {
        Shape();
        var r = R(rect);
        Raylib.DrawRectangleRoundedLinesEx(r, Roundness(r, radius * Scale), 12, thickness * Scale, C(color));
    }

    public void FillCircle(Vector2 center, float radius, EColor color)
    {
        Shape();
        Raylib.DrawCircleSector(P(center), radius * Scale, 0, 360, Segments(radius * Scale), C(color));
    }

    private static int Segments(float r) => Math.Clamp((int)(r * 0.8f), 12, 72);

    public void FillEllipse(Vector2 center, float rx, float ry, EColor color)
    {
        Shape();
        int n = Segments(Math.Max(rx, ry) * Scale);
        var pts = points.AsSpan(0, n + 2);
        var c = P(center);
        pts[0] = c;
        for (int i = 0; i <= n; i++)
        {
            // Counter-clockwise on screen, as the triangle fan wants.
            float a = -i * MathF.Tau / n;
            pts[i + 1] = new Vector2(c.X + MathF.Cos(a) * rx * Scale, c.Y + MathF.Sin(a) * ry * Scale);
        }
        Fan(pts, C(color));
    }

    public void FillRing(Vector2 center, float inner, float outer, float startAngle, float endAngle, EColor color)
    {
        Shape();
        Raylib.DrawRing(P(center), inner * Scale, outer * Scale, startAngle, endAngle, Segments(outer * Scale), C(color));
    }

    public void FillPolygon(ReadOnlySpan<Vector2> poly, EColor color)
    {
        if (poly.Length < 3) return;
        Shape();
        var pts = poly.Length <= points.Length ? points.AsSpan(0, poly.Length) : new Vector2[poly.Length];
        float area = 0;
        for (int i = 0; i < poly.Length; i++)
        {
            pts[i] = P(poly[i]);
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        // With y down, a positive shoelace sum is clockwise on screen; the fan needs the other way round.
        if (area > 0) pts.Reverse();
        Fan(pts, C(color));
    }

    private static unsafe void Fan(Span<Vector2> pts, RColor color)
    {
        fixed (Vector2* p = pts) Raylib.DrawTriangleFan(p, pts.Length, color);
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, EColor color)
    {
        Shape();
        Raylib.DrawLineEx(P(from), P(to), Math.Max(1, thickness * Scale), C(color));
    }

    public void DrawText(string text, Vector2 topLeft, float fontSize, EColor color, bool bold)
    {
        if (text.Length == 0) return;
        Shape();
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

    public void DrawSprite(Sprite sprite, Rect rect, EColor tint, EColor? solid)
    {
        if (filling || !Sprites.TryDraw(sprite, rect, tint, solid)) sprite.Draw(this, rect, tint, solid);
    }

    float ISpriteAtlasDevice.PixelScale => Scale;
    IRenderer ISpriteAtlasDevice.Measure => this;

    void ISpriteAtlasDevice.CreatePage(int page, int width, int height)
    {
        EndFills();
        var rt = LoadColorTarget(width, height);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        pages[page] = rt;
        // A fresh page is transparent everywhere, so a fill only clears its own region.
        BeginPage(rt);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        EndPage();
    }

    /// <summary>A render target with a colour texture and no depth buffer: the cache's 2D fills never test depth, and
    /// a depth renderbuffer would cost 4 bytes a pixel per page (4 MiB for a 1024x1024 page).</summary>
    private static unsafe RenderTexture2D LoadColorTarget(int width, int height)
    {
        var rt = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (rt.Id == 0) return Raylib.LoadRenderTexture(width, height);
        Rlgl.EnableFramebuffer(rt.Id);
        rt.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width, Height = height, Format = PixelFormat.UncompressedR8G8B8A8, Mipmaps = 1,
        };
        Rlgl.FramebufferAttach(rt.Id, rt.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(rt.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return rt;
        // A driver that wants a depth attachment after all: the full target.
        Rlgl.UnloadFramebuffer(rt.Id);
        Rlgl.UnloadTexture(rt.Texture.Id);
        return Raylib.LoadRenderTexture(width, height);
    }

    void ISpriteAtlasDevice.ReleasePage(int page)
    {
        EndFills();
        if (!pages.Remove(page, out var rt)) return;
        // Quads already queued may still sample the page.
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadRenderTexture(rt);
    }

    void ISpriteAtlasDevice.Fill(int page, PixelRect region, int originX, int originY, Sprite sprite, Vector2 designSize, EColor tint, EColor? solid)
    {
        if (!pages.TryGetValue(page, out var rt)) return;
        // Fills in a row stay on their page: one switch of surface for the lot.
        if (boundPage != page)
        {
            EndFills();
            BeginPage(rt);
            boundPage = page;
        }
        Raylib.BeginScissorMode(region.X, region.Y, region.W, region.H);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        Raylib.EndScissorMode();
        Rlgl.PushMatrix();
        Rlgl.Translatef(region.X + originX, region.Y + originY, 0);
        float ox = offsetX, oy = offsetY;
        offsetX = offsetY = 0;
        filling = true;
        try
        {
            sprite.Draw(this, new Rect(0, 0, designSize.X, designSize.Y), tint, solid);
        }
        finally
        {
            filling = false;
            offsetX = ox;
            offsetY = oy;
            Rlgl.PopMatrix();
        }
    }

    /// <summary>Leaves the page that fills went to, back to the canvas.</summary>
    private void EndFills()
    {
        if (boundPage == 0) return;
        boundPage = 0;
        EndPage();
        // Software GL (llvmpipe) otherwise goes on synchronising with the pages on every later frame.
        Gl.Finish();
    }

    /// <summary>Leaves the canvas (and its clip) for work on a page.</summary>
    private void BeginPage(RenderTexture2D rt)
    {
        if (inFrame) NoScissor();
        Raylib.BeginTextureMode(rt);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    /// <summary>Back to drawing the canvas after work on a page, with its clip.</summary>
    private void EndPage()
    {
        Raylib.EndTextureMode();
        if (!inFrame) return;
        // Leaving a texture resets the window's projection; a capture texture is bound again.
        if (capturing) Raylib.BeginTextureMode(capture);
        ApplyClip(clips.Count > 0 ? clips.Peek() : null);
    }

    void ISpriteAtlasDevice.Draw(int page, PixelRect region, int originX, int originY, Sprite sprite, Rect rect, EColor tint, float scaleX, float scaleY)
    {
        if (!pages.TryGetValue(page, out var rt)) return;
        DrawCalls++;
        EndFills();
        var tex = rt.Texture;
        // Render textures are stored bottom up.
        var source = new Rectangle(region.X, tex.Height - region.Y - region.H, region.W, -region.H);
        Rectangle dest;
        if (scaleX == 1 && scaleY == 1)
            dest = new Rectangle(offsetX + MathF.Round(rect.x * Scale) - originX, offsetY + MathF.Round(rect.y * Scale) - originY, region.W, region.H);
        else
            dest = new Rectangle(offsetX + rect.x * Scale - originX * scaleX, offsetY + rect.y * Scale - originY * scaleY, region.W * scaleX, region.H * scaleY);
        Raylib.DrawTexturePro(tex, source, dest, Vector2.Zero, 0, C(tint));
    }

    /// <summary>Draws a frame into a texture of the canvas's size and writes it as a PNG (the texture is stored upside down).</summary>
    public bool Screenshot(string file, Action render)
    {
        int w = (int)Area.Width, h = (int)Area.Height;
        if (capture.Id == 0 || capture.Texture.Width != w || capture.Texture.Height != h)
        {
            if (capture.Id != 0) Raylib.UnloadRenderTexture(capture);
            capture = Raylib.LoadRenderTexture(w, h);
        }
        capturing = true;
        try { render(); }
        finally { capturing = false; }
        var img = Raylib.LoadImageFromTexture(capture.Texture);
        Raylib.ImageFlipVertical(ref img);
        var full = Path.GetFullPath(file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        bool ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        return ok;
    }

    /// <summary>
    /// Draws a sprite alone into a square of the given size and writes it as a PNG with straight alpha (the
    /// packages' icon files). Outside a frame only.
    /// </summary>
    public unsafe bool ExportSprite(Sprite sprite, int size, string file)
    {
        if (inFrame) throw new InvalidOperationException("a sprite is exported between frames");
        var rt = Raylib.LoadRenderTexture(size, size);
        float scale = Scale;
        Scale = size / Math.Max(sprite.rect.width, sprite.rect.height);
        try
        {
            Raylib.BeginTextureMode(rt);
            Raylib.ClearBackground(new RColor(0, 0, 0, 0));
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            offsetX = offsetY = 0;
            filling = true;
            try { sprite.Draw(this, new Rect(0, 0, sprite.rect.width, sprite.rect.height), EColor.white); }
            finally { filling = false; }
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            var img = Raylib.LoadImageFromTexture(rt.Texture);
            try
            {
                Raylib.ImageFlipVertical(ref img);
                Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
                // The page holds colours premultiplied by alpha; a PNG wants them straight.
                var px = new Span<byte>(img.Data, size * size * 4);
                for (int i = 0; i < px.Length; i += 4)
                {
                    int a = px[i + 3];
                    if (a is 0 or 255) continue;
                    for (int k = 0; k < 3; k++) px[i + k] = (byte)Math.Min(255, (px[i + k] * 255 + a / 2) / a);
                }
                var full = Path.GetFullPath(file);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                return Raylib.ExportImage(img, full);
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally
        {
            Scale = scale;
            Raylib.UnloadRenderTexture(rt);
        }
    }

    public void Dispose()
    {
        Sprites.Clear();
        foreach (var rt in pages.Values) Raylib.UnloadRenderTexture(rt);
        pages.Clear();
        if (capture.Id != 0) Raylib.UnloadRenderTexture(capture);
        capture = default;
    }
}
