using System.Numerics;

namespace BurgerCounter.Engine.UI;

/// <summary>A text label: size, colour, alignment, wrapping, best fit and simple rich text.</summary>
public sealed class Text : Graphic
{
    private string value = "";
    private List<TextLine>? cachedLines;
    private (string text, float size, float w, float h, bool bold, bool wrap, bool fit, int min, int max, float spacing, bool rich) cacheKey;
    private float cachedSize;
    // Preferred sizes as last measured; a layout asks for them every frame.
    [NonSerialized] private (string, float, bool, bool, float, IRenderer?) widthKey;
    [NonSerialized] private (string, float, bool, bool, float, bool, float, IRenderer?) heightKey;
    [NonSerialized] private float preferredWidthValue, preferredHeightValue;
    // The label and its shadows as one cached picture: a new one whenever what it shows changes.
    [NonSerialized] private Sprite? picture;
    [NonSerialized] private Action<SpritePainter>? drawPicture;
    [NonSerialized] private (string, float, FontStyle, TextAnchor, Color, float, bool, HorizontalWrapMode, VerticalWrapMode, bool, int, int, int) pictureKey;

    public float fontSize = 24;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    public float lineSpacing = 1f;
    public bool supportRichText = true;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;

    /// <summary>The smallest size, in design units, that best fit shrinks a text to: below it a 540 x 960 screen is hard to read.
    /// A text that still does not fit wraps, or its box has to grow.</summary>
    public const int ReadableSize = 14;

    public Text() => raycastTarget = false;

    public string text
    {
        get => value;
        set => this.value = value ?? "";
    }

    /// <summary>The font size used at the last layout (differs from fontSize with best fit).</summary>
    public float RenderedSize => cachedSize == 0 ? fontSize : cachedSize;

    private IRenderer Measure => gameObject.context.Renderer;

    private float Scale => gameObject.context.TextScale;

    /// <summary>The lines as laid out in the current rectangle.</summary>
    public List<TextLine> GetLines()
    {
        var r = transform.rect;
        return LayoutFor(r.width, r.height);
    }

    private List<TextLine> LayoutFor(float width, float height)
    {
        bool bold = fontStyle == FontStyle.Bold;
        bool wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        float scale = Scale;
        var key = (value, fontSize * scale, width, height, bold, wrap, resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize, lineSpacing, supportRichText);
        if (cachedLines != null && key == cacheKey) return cachedLines;
        // Best fit shrinks from its (scaled) largest size to its smallest; a plain text enlarged by the player's
        // text size shrinks back only as far as its own size, so a larger setting never clips more than the design.
        float size = resizeTextForBestFit ? resizeTextMaxSize * scale : fontSize * scale;
        float floor = resizeTextForBestFit ? Math.Min(resizeTextMaxSize, Math.Max(resizeTextMinSize, ReadableSize)) : fontSize;
        List<TextLine> lines;
        while (true)
        {
            lines = TextLayout.Layout(Measure, value, size, bold, supportRichText, wrap, width, lineSpacing);
            // A word broken between characters does not fit: a smaller size keeps it whole.
            bool fits = TextLayout.Height(lines) <= height + 0.5f && (wrap ? !TextLayout.BreaksWord(lines) : TextLayout.Width(lines) <= width + 0.5f);
            if (fits) break;
            if (size <= floor)
            {
                lines = Ellipsized(lines, size, width, height, wrap, bold);
                break;
            }
            size = Math.Max(floor, size - 1);
        }
        cacheKey = key;
        cachedLines = lines;
        cachedSize = size;
        return lines;
    }

    /// <summary>
    /// What does not fit at the smallest size ends in an ellipsis rather than being broken inside a word or cut off
    /// unseen: a one-line box gets its text on one line; a taller box keeps the lines it has room for. A word wider
    /// than a line of a taller box still breaks (an address or a link must stay whole to be read), and a text that
    /// is free to overflow its box (neither best fit nor truncated) is left as it is.
    /// </summary>
    private List<TextLine> Ellipsized(List<TextLine> lines, float size, float width, float height, bool wrap, bool bold)
    {
        float lineHeight = size * TextMetrics.LineHeightFactor * lineSpacing;
        bool oneLine = height < 2 * lineHeight - 0.5f;
        if (!wrap)
        {
            if (!resizeTextForBestFit) return lines;
            foreach (var l in lines)
                if (l.Width > width + 0.5f) TextLayout.Ellipsize(Measure, l, width);
            return lines;
        }
        if (oneLine && lines.Count > 1 || lines.Count == 1 && lines[0].BrokenWord)
        {
            lines = TextLayout.Layout(Measure, value, size, bold, supportRichText, false, float.MaxValue, lineSpacing);
            lines.RemoveRange(1, lines.Count - 1);
            TextLayout.Ellipsize(Measure, lines[0], width);
            return lines;
        }
        if (verticalOverflow != VerticalWrapMode.Truncate || TextLayout.Height(lines) <= height + 0.5f) return lines;
        float h = 0;
        int keep = 0;
        foreach (var l in lines)
        {
            if (keep > 0 && h + l.Height > height + 0.5f) break;
            h += l.Height;
            keep++;
        }
        lines.RemoveRange(keep, lines.Count - keep);
        TextLayout.Ellipsize(Measure, lines[^1], width);
        return lines;
    }

    public float preferredWidth
    {
        get
        {
            var key = (value, fontSize * Scale, fontStyle == FontStyle.Bold, supportRichText, lineSpacing, Measure);
            if (key != widthKey)
            {
                widthKey = key;
                preferredWidthValue = TextLayout.Width(TextLayout.Layout(Measure, value, key.Item2, key.Item3, supportRichText, false, float.MaxValue, lineSpacing));
            }
            return preferredWidthValue;
        }
    }

    public float preferredHeight
    {
        get
        {
            bool wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
            var w = wrap ? transform.rect.width : float.MaxValue;
            var key = (value, fontSize * Scale, fontStyle == FontStyle.Bold, supportRichText, lineSpacing, wrap, w, Measure);
            if (key != heightKey)
            {
                heightKey = key;
                preferredHeightValue = TextLayout.Height(TextLayout.Layout(Measure, value, key.Item2, key.Item3, supportRichText, wrap, w, lineSpacing));
            }
            return preferredHeightValue;
        }
    }

    /// <summary>Where the caret before a plain-text character index sits, in local units (y up), for one-line texts.</summary>
    public Vector2 GetCaretLocalPosition(int index, string shown)
    {
        var r = transform.rect;
        float size = RenderedSize;
        float w = Measure.MeasureText(shown, size, fontStyle == FontStyle.Bold).X;
        float prefix = Measure.MeasureText(shown[..Math.Clamp(index, 0, shown.Length)], size, fontStyle == FontStyle.Bold).X;
        var a = TextLayout.AlignOffset(alignment);
        float x = r.x + (r.width - w) * a.X + prefix;
        float lineH = size * TextMetrics.LineHeightFactor * lineSpacing;
        float top = r.yMax - (r.height - lineH) * a.Y;
        return new Vector2(x, top - lineH / 2);
    }

    /// <summary>Draws the label with its outline or shadow components through the renderer's sprite cache.</summary>
    internal void DrawWithEffects(IRenderer renderer, Rect r, float alpha)
    {
        var key = (value, fontSize * Scale, fontStyle, alignment, EffectiveColor, lineSpacing, supportRichText, horizontalOverflow, verticalOverflow,
            resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize, EffectsSignature());
        if (picture == null || key != pictureKey)
        {
            pictureKey = key;
            drawPicture ??= p =>
            {
                CanvasRenderer.DrawShadows(gameObject, this, p.Renderer, p.Target, p.Tint.a);
                Render(p.Renderer, p.Target, p.Tint.a, null);
            };
            picture = new Sprite("Text:" + value, 0, 0, drawPicture, resizable: true);
        }
        renderer.DrawSprite(picture, r, Color.white.WithAlpha(alpha), null);
    }

    private int EffectsSignature()
    {
        var h = new HashCode();
        foreach (var c in gameObject.Components)
        {
            if (c is not Shadow s || c.destroyed) continue;
            h.Add(s.GetType());
            h.Add(s.enabled);
            h.Add(s.effectColor);
            h.Add(s.effectDistance);
        }
        return h.ToHashCode();
    }

    protected internal override void Render(IRenderer renderer, Rect r, float alpha, Color? solid)
    {
        if (value.Length == 0) return;
        var ec = EffectiveColor;
        var baseColor = ec.WithAlpha(ec.a * alpha);
        if (baseColor.a <= 0.001f) return;
        var lines = LayoutFor(r.width, r.height);
        int count = lines.Count;
        if (verticalOverflow == VerticalWrapMode.Truncate)
        {
            float h = 0;
            int keep = 0;
            foreach (var l in lines)
            {
                if (keep > 0 && h + l.Height > r.height + 0.5f) break;
                h += l.Height;
                keep++;
            }
            count = keep;
        }
        float blockH = 0;
        for (int i = 0; i < count; i++) blockH += lines[i].Height;
        var a = TextLayout.AlignOffset(alignment);
        float y = r.y + (r.height - blockH) * a.Y;
        for (int i = 0; i < count; i++)
        {
            var line = lines[i];
            float x = r.x + (r.width - line.Width) * a.X;
            foreach (var run in line.Runs)
            {
                var c = solid.HasValue ? solid.Value.WithAlpha(solid.Value.a * baseColor.a)
                    : run.Color.HasValue ? run.Color.Value.WithAlpha(run.Color.Value.a * baseColor.a) : baseColor;
                float runH = run.Size * TextMetrics.LineHeightFactor;
                renderer.DrawText(run.Text, new Vector2(x + run.X, y + (line.Height - runH * lineSpacing) + (runH * lineSpacing - runH) / 2), run.Size, c, run.Bold);
            }
            y += line.Height;
        }
    }
}
