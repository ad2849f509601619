/*
 * Draws the balance report's charts with ScottPlot and saves them as PNG files. Lines and Bars
 * each fill a new plot from arrays the caller supplies, then hand it to Finish, which adds titles,
 * limits and legend and writes the image. The calls share only the fixed palette, so they can come
 * in any order.
 */
using ScottPlot;

namespace BurgerCounter.Balance;

/// <summary>PNG line and bar charts for the report.</summary>
public static class Charts
{
    private static readonly Color[] Palette =
    {
        Color.FromHex("#1f77b4"), Color.FromHex("#2ca02c"), Color.FromHex("#d62728"), Color.FromHex("#ff7f0e"), Color.FromHex("#9467bd"), Color.FromHex("#8c564b"),
        Color.FromHex("#e377c2"), Color.FromHex("#7f7f7f"), Color.FromHex("#bcbd22"), Color.FromHex("#17becf"),
    };

    public sealed record Series(string Name, double[] X, double[] Y, bool Dashed = false, int Colour = -1);

    public static void Lines(string file, string title, string xLabel, string yLabel, IEnumerable<Series> series,
        (double Min, double Max)? y = null, IEnumerable<(double Y, string Label)>? marks = null, string[]? xTicks = null)
    {
        var plot = new Plot();
        int i = 0;
        foreach (var s in series)
        {
            var line = plot.Add.Scatter(s.X, s.Y);
            line.LegendText = s.Name;
            // A Colour of 0 or more pins the palette entry; otherwise the series' position picks
            // it, wrapping after ten. Pinned series still advance the position, so a later
            // unpinned one may repeat a colour.
            line.Color = Palette[(s.Colour >= 0 ? s.Colour : i) % Palette.Length];
            i++;
            line.LineWidth = 2;
            line.MarkerSize = s.X.Length > 40 ? 0 : 6;
            if (s.Dashed) line.LinePattern = LinePattern.Dashed;
        }
        foreach (var (value, label) in marks ?? Array.Empty<(double, string)>())
        {
            var h = plot.Add.HorizontalLine(value);
            h.Color = Colors.Gray;
            h.LinePattern = LinePattern.Dotted;
            h.LineWidth = 1.5f;
            h.LegendText = label;
        }
        // Labels sit at 0, 1, 2 and so on, so the series' X values must be label indexes to line
        // up.
        if (xTicks != null) plot.Axes.Bottom.SetTicks(Enumerable.Range(0, xTicks.Length).Select(k => (double)k).ToArray(), xTicks);
        Finish(plot, file, title, xLabel, yLabel, y);
    }

    /// <summary>Grouped bars: one group per category, one bar per series.</summary>
    public static void Bars(string file, string title, string yLabel, string[] categories, IReadOnlyList<(string Name, double[] Values)> series)
    {
        var plot = new Plot();
        int n = series.Count;
        // Each group fills 0.8 of the unit between categories. With two series the width is 0.4,
        // and category 0 gets bars centred at -0.2 and 0.2.
        double width = 0.8 / n;
        for (int s = 0; s < n; s++)
        {
            var bars = new List<Bar>();
            // Every series needs a value for each category; a shorter array throws here.
            for (int c = 0; c < categories.Length; c++)
                bars.Add(new Bar { Position = c - 0.4 + width * (s + 0.5), Value = series[s].Values[c], Size = width * 0.9, FillColor = Palette[s % Palette.Length] });
            var plotted = plot.Add.Bars(bars);
            plotted.LegendText = series[s].Name;
            plotted.Color = Palette[s % Palette.Length];
        }
        plot.Axes.Bottom.SetTicks(Enumerable.Range(0, categories.Length).Select(k => (double)k).ToArray(), categories);
        plot.Axes.Margins(bottom: 0);
        Finish(plot, file, title, "", yLabel, null);
    }

    private static void Finish(Plot plot, string file, string title, string xLabel, string yLabel, (double Min, double Max)? y)
    {
        plot.Title(title);
        plot.XLabel(xLabel);
        plot.YLabel(yLabel);
        if (y is { } limits) plot.Axes.SetLimitsY(limits.Min, limits.Max);
        plot.ShowLegend(Edge.Right);
        // The full path gives even a bare file name a directory to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        plot.SavePng(file, 960, 460);
    }
}
