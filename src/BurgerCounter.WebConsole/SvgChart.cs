/*
 * Builds a bar chart as one SVG string, scaled so that the highest bar fills the plot area. Bars
 * first works out the scale, then writes the base line, the axis labels, one rectangle a value and
 * the two captions. Caller text is HTML-encoded before it goes in, because the result is an
 * HtmlString that the page writes out as it is.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Html;

namespace BurgerCounter.WebConsole;

/// <summary>A small bar chart drawn on the server as inline SVG: nothing to load, no script.</summary>
public static class SvgChart
{
    private const int Width = 480;
    private const int Height = 120;
    private const int Left = 36;
    private const int Bottom = 18;

    /// <summary>A chart of <paramref name="bars"/> (one value a bar, oldest first) named <paramref name="title"/>, with
    /// <paramref name="first"/> under the first bar and <paramref name="last"/> under the last.</summary>
    public static IHtmlContent Bars(string title, IReadOnlyList<long> bars, string first, string last)
    {
        // At least 1, so bars that are all zero don't divide by zero below; Max would throw on an
        // empty list, hence the check.
        var max = Math.Max(1, bars.Count == 0 ? 1 : bars.Max());
        var html = HtmlEncoder.Default;
        var sb = new StringBuilder();
        var total = bars.Sum();
        sb.Append(CultureInfo.InvariantCulture, $"<svg class=\"chart\" viewBox=\"0 0 {Width} {Height}\" role=\"img\" aria-label=\"{html.Encode(title)}: {total}\">");
        sb.Append(CultureInfo.InvariantCulture, $"<title>{html.Encode(title)}</title>");
        // 120 - 18 - 4 = 98 units for the highest bar, which leaves 4 free at the top.
        var plotHeight = Height - Bottom - 4;
        sb.Append(CultureInfo.InvariantCulture, $"<line x1=\"{Left}\" y1=\"{Height - Bottom}\" x2=\"{Width}\" y2=\"{Height - Bottom}\" stroke=\"#555\"/>");
        sb.Append(CultureInfo.InvariantCulture, $"<text x=\"{Left - 4}\" y=\"12\" text-anchor=\"end\" font-size=\"11\" fill=\"#222\">{max}</text>");
        sb.Append(CultureInfo.InvariantCulture, $"<text x=\"{Left - 4}\" y=\"{Height - Bottom}\" text-anchor=\"end\" font-size=\"11\" fill=\"#222\">0</text>");
        if (bars.Count > 0)
        {
            // With 30 bars a step is 444 / 30 = 14.8, and each bar is drawn 12.8 wide.
            var step = (Width - Left) / (double)bars.Count;
            for (var i = 0; i < bars.Count; i++)
            {
                // With values 5 and 10 the first bar is 5 * 98 / 10 = 49 high and starts at y =
                // 120 - 18 - 49 = 53, since SVG counts y downwards.
                var h = bars[i] * plotHeight / (double)max;
                sb.Append(CultureInfo.InvariantCulture,
                    $"<rect x=\"{Left + i * step + 1:0.#}\" y=\"{Height - Bottom - h:0.#}\" width=\"{Math.Max(1, step - 2):0.#}\" height=\"{h:0.#}\" fill=\"#1f5fa8\"/>");
            }
        }
        sb.Append(CultureInfo.InvariantCulture, $"<text x=\"{Left}\" y=\"{Height - 4}\" font-size=\"11\" fill=\"#222\">{html.Encode(first)}</text>");
        sb.Append(CultureInfo.InvariantCulture, $"<text x=\"{Width}\" y=\"{Height - 4}\" text-anchor=\"end\" font-size=\"11\" fill=\"#222\">{html.Encode(last)}</text>");
        sb.Append("</svg>");
        return new HtmlString(sb.ToString());
    }
}
