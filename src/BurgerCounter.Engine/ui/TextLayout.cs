/*
 * Turns a string into measured runs on lines. Parse resolves the tags into styled spans, Tokens
 * cuts each span into words, spaces and line feeds, and Layout measures these and places them,
 * after which MergeRuns joins neighbours of one style. Text repeats Layout at smaller sizes until
 * Height, Width and BreaksWord show a fit, and calls Ellipsize for what still does not. The class
 * keeps no state between calls; each Layout call builds a new list, which the caller may edit.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace BurgerCounter.Engine.UI;

/// <summary>Breaks styled text into lines that fit a width. Rich text: color, b and size tags.</summary>
public static class TextLayout
{
    /// <summary>
    /// A null Color means that no colour tag applies, and the label's own colour is used when
    /// drawing.
    /// </summary>
    private readonly record struct Span(string Text, float Size, bool Bold, Color? Color);

    /// <summary>
    /// Only the span texts are joined, so the size passed to Parse does not affect the result. Tags
    /// that Parse does not know stay in the text.
    /// </summary>
    public static string StripTags(string text)
    {
        var spans = Parse(text, 10, false, true);
        var sb = new StringBuilder();
        foreach (var s in spans) sb.Append(s.Text);
        return sb.ToString();
    }

    private static List<Span> Parse(string text, float size, bool bold, bool rich)
    {
        var spans = new List<Span>();
        if (!rich || text.IndexOf('<') < 0) { spans.Add(new Span(text, size, bold, null)); return spans; }
        // The stacks hold the style in force before each opening tag, so nested tags restore the
        // outer one. A closing tag without an opening one falls back to the label's own style.
        var colors = new Stack<Color?>();
        var sizes = new Stack<float>();
        int boldDepth = bold ? 1 : 0;
        Color? color = null;
        float cur = size;
        var sb = new StringBuilder();
        // Has to run before a style changes, so that the text collected so far keeps the old
        // style.
        void Flush()
        {
            if (sb.Length == 0) return;
            spans.Add(new Span(sb.ToString(), cur, boldDepth > 0, color));
            sb.Clear();
        }
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.Substring(i + 1, close - i - 1).Trim();
                    bool handled = true;
                    // A closing b never takes the depth below the label's own, so a bold label
                    // stays bold. A size tag is absolute for a base of 1 or more: base 24 and
                    // size=30 give 30 * 24 / 24 = 30.
                    if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { Flush(); boldDepth++; }
                    else if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { Flush(); boldDepth = Math.Max(bold ? 1 : 0, boldDepth - 1); }
                    else if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && ParseColor(tag[6..].Trim('"', '\''), out var c)) { Flush(); colors.Push(color); color = c; }
                    else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { Flush(); color = colors.Count > 0 ? colors.Pop() : null; }
                    else if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase) && float.TryParse(tag[5..].Trim('"'), NumberStyles.Float, CultureInfo.InvariantCulture, out var sz)) { Flush(); sizes.Push(cur); cur = sz * size / Math.Max(1, size); }
                    else if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) { Flush(); cur = sizes.Count > 0 ? sizes.Pop() : size; }
                    else handled = false;
                    if (handled) { i = close + 1; continue; }
                }
            }
            // A '<' that opens no known tag also lands here and is shown as written, as in "a <
            // b".
            sb.Append(text[i]);
            i++;
        }
        Flush();
        return spans;
    }

    private static bool ParseColor(string s, out Color c)
    {
        c = Color.white;
        switch (s.ToLowerInvariant())
        {
            case "white": c = Color.white; return true;
            case "black": c = Color.black; return true;
            case "red": c = Color.red; return true;
            case "green": c = Color.green; return true;
            case "blue": c = Color.blue; return true;
            case "yellow": c = Color.yellow; return true;
            case "orange": c = new Color(1, 0.65f, 0); return true;
            case "grey": case "gray": c = Color.gray; return true;
        }
        // Anything but the names above is tried as a hex colour; on false, Parse leaves the tag in
        // the text.
        return Color.TryParseHex(s, out c);
    }

    /// <summary>Lays the text out; with wrap, lines never exceed maxWidth unless one character does.</summary>
    public static List<TextLine> Layout(IRenderer measure, string text, float size, bool bold, bool rich, bool wrap, float maxWidth, float lineSpacing)
    {
        var lines = new List<TextLine>();
        float lineHeight = size * TextMetrics.LineHeightFactor * lineSpacing;
        var line = new TextLine { Height = lineHeight };
        // Added before any text is read, so even an empty string yields one line of normal height
        // and callers can index the first line.
        lines.Add(line);
        // Position in the text without tags, counting line feeds and dropped spaces: in "ab\ncd"
        // the second line starts at 3. It must be advanced before NewLine, which stores it as
        // Start.
        int plainIndex = 0;

        void NewLine()
        {
            line = new TextLine { Height = lineHeight, Start = plainIndex };
            lines.Add(line);
        }

        void Place(string piece, Span s)
        {
            float w = measure.MeasureText(piece, s.Size, s.Bold).X;
            line.Runs.Add(new TextRun(piece, line.Width, w, s.Size, s.Bold, s.Color));
            line.Width += w;
            line.Length += piece.Length;
            line.Height = Math.Max(line.Height, s.Size * TextMetrics.LineHeightFactor * lineSpacing);
        }

        foreach (var span in Parse(text, size, bold, rich))
        {
            foreach (var token in Tokens(span.Text))
            {
                if (token == "\n")
                {
                    plainIndex += 1;
                    NewLine();
                    continue;
                }
                bool isSpace = token[0] == ' ';
                if (!wrap)
                {
                    Place(token, span);
                    plainIndex += token.Length;
                    continue;
                }
                float w = measure.MeasureText(token, span.Size, span.Bold).X;
                if (line.Width + w <= maxWidth + 0.01f || (line.Runs.Count == 0 && w <= maxWidth + 0.01f))
                {
                    // Leading spaces are dropped on every line but the first, yet still counted in
                    // plainIndex.
                    if (!(isSpace && line.Runs.Count == 0 && lines.Count > 1)) Place(token, span);
                    plainIndex += token.Length;
                    continue;
                }
                // Spaces that do not fit end the line and are not drawn, so the next word starts
                // at the left edge.
                if (isSpace) { plainIndex += token.Length; NewLine(); continue; }
                if (line.Runs.Count > 0) NewLine();
                if (w <= maxWidth + 0.01f) { Place(token, span); plainIndex += token.Length; continue; }
                // A word wider than the line is broken between characters.
                var sb = new StringBuilder();
                // Going by runes keeps surrogate pairs whole. The first rune of a piece is
                // accepted whatever its width, so the loop advances even when maxWidth is zero.
                foreach (var rune in token.EnumerateRunes())
                {
                    var next = sb.ToString() + rune.ToString();
                    if (sb.Length > 0 && line.Width + measure.MeasureText(next, span.Size, span.Bold).X > maxWidth + 0.01f)
                    {
                        line.BrokenWord = true;
                        Place(sb.ToString(), span);
                        plainIndex += sb.Length;
                        sb.Clear();
                        NewLine();
                    }
                    sb.Append(rune.ToString());
                }
                // The last piece is marked too, so a single character wider than the line also
                // counts as a broken word.
                if (sb.Length > 0) { line.BrokenWord = true; Place(sb.ToString(), span); plainIndex += sb.Length; }
            }
        }
        foreach (var l in lines) MergeRuns(l);
        return lines;
    }

    /// <summary>Whether a word had to be broken between characters.</summary>
    public static bool BreaksWord(List<TextLine> lines) => lines.Exists(l => l.BrokenWord);

    public const string Ellipsis = "…";

    /// <summary>Cuts the end of a line so that it and an ellipsis fit the width (a line that fits is marked as cut
    /// too: what followed it was left out).</summary>
    public static void Ellipsize(IRenderer measure, TextLine line, float maxWidth)
    {
        // Each pass tries the dots after the last run and, if they do not fit, drops trailing
        // spaces and one character. A line without runs is left unchanged.
        while (line.Runs.Count > 0)
        {
            var last = line.Runs[^1];
            var text = last.Text.TrimEnd(' ');
            float dots = measure.MeasureText(Ellipsis, last.Size, last.Bold).X;
            float w = text.Length == last.Text.Length ? last.Width : measure.MeasureText(text, last.Size, last.Bold).X;
            // With last.X 50, w 40 and dots 12, the end is 102 and a width of 100 is exceeded;
            // once w has shrunk to 34, the end is 96 and the cut is done.
            if (text.Length > 0 && last.X + w + dots <= maxWidth + 0.01f)
            {
                line.Runs[^1] = last with { Text = text + Ellipsis, Width = w + dots };
                line.Width = last.X + w + dots;
                return;
            }
            // One character (a surrogate pair whole) less.
            int cut = text.Length > 1 && char.IsLowSurrogate(text[^1]) ? 2 : 1;
            text = text.Length > cut ? text[..^cut] : "";
            // An emptied run goes away and the dots move on to the run before it, in that run's
            // size and weight.
            if (text.Length == 0 && line.Runs.Count > 1) { line.Runs.RemoveAt(line.Runs.Count - 1); continue; }
            line.Runs[^1] = last with { Text = text, Width = text.Length == 0 ? 0 : measure.MeasureText(text, last.Size, last.Bold).X };
            if (text.Length == 0)
            {
                // Not even one character fits beside the dots: the dots alone.
                line.Runs[^1] = last with { Text = Ellipsis, Width = dots };
                line.Width = last.X + dots;
                return;
            }
        }
    }

    private static void MergeRuns(TextLine line)
    {
        // Going backwards, a removal shifts only runs already visited, and a chain of equal runs
        // collapses into one.
        for (int i = line.Runs.Count - 1; i > 0; i--)
        {
            var a = line.Runs[i - 1];
            var b = line.Runs[i];
            if (a.Size == b.Size && a.Bold == b.Bold && a.Color == b.Color)
            {
                // The width reaches from a's left edge to b's right edge: a at 10 and b at 30 with
                // width 15 give 35.
                line.Runs[i - 1] = a with { Text = a.Text + b.Text, Width = b.X + b.Width - a.X };
                line.Runs.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Yields pieces that are never empty, which Layout needs for token[0]: "Hi  you" gives "Hi",
    /// two spaces and "you". Carriage returns are skipped, so "\r\n" makes one break.
    /// </summary>
    private static IEnumerable<string> Tokens(string text)
    {
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\r') { i++; continue; }
            if (c == '\n') { yield return "\n"; i++; continue; }
            int j = i;
            bool space = c == ' ';
            while (j < text.Length && text[j] != '\n' && text[j] != '\r' && (text[j] == ' ') == space)
            {
                j++;
                // Ideographs may break anywhere; Hangul words keep together.
                if (!space && IsIdeograph(text[j - 1])) break;
            }
            yield return text.Substring(i, j - i);
            i = j;
        }
    }

    /// <summary>
    /// The first range is Hiragana and Katakana, so kana may also break after each character.
    /// </summary>
    private static bool IsIdeograph(char c) => c is >= '\u3040' and <= '\u30FF' or >= '\u4E00' and <= '\u9FFF';

    public static float Height(List<TextLine> lines)
    {
        float h = 0;
        foreach (var l in lines) h += l.Height;
        return h;
    }

    public static float Width(List<TextLine> lines)
    {
        float w = 0;
        foreach (var l in lines) w = Math.Max(w, l.Width);
        return w;
    }

    /// <summary>
    /// Gives the share of the free space that goes before the text, with Y counted from the top: a
    /// 60 wide line centred in a 100 wide box starts at (100 - 60) * 0.5 = 20.
    /// </summary>
    public static Vector2 AlignOffset(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => new(0, 0),
        TextAnchor.UpperCenter => new(0.5f, 0),
        TextAnchor.UpperRight => new(1, 0),
        TextAnchor.MiddleLeft => new(0, 0.5f),
        TextAnchor.MiddleCenter => new(0.5f, 0.5f),
        TextAnchor.MiddleRight => new(1, 0.5f),
        TextAnchor.LowerLeft => new(0, 1),
        TextAnchor.LowerCenter => new(0.5f, 1),
        _ => new(1, 1),
    };
}
