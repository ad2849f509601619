/*
 * Builds a Markdown text that sets two measurements against each other. Table first reduces the
 * map plays of both to one summary per model and stage, then writes two tables from them: averages
 * over bands of ten stages, and one row per stage. Its local functions look up, average and format
 * the summaries. A stage or model found in only one measurement leaves blanks on the other side.
 */
using System.Globalization;
using System.Text;

namespace BurgerCounter.Balance;

/// <summary>Two measurements side by side: per map stage the goal and the casual and good models' first-try wins, stars and margins.</summary>
public static class Compare
{
    public static string Table(Measurement before, Measurement after)
    {
        var b = before.Summaries(before.MapPlays);
        var a = after.Summaries(after.MapPlays);
        StageSummary? Get(List<StageSummary> list, string model, string stage) => list.FirstOrDefault(s => s.Model == model && s.Stage == stage);
        string Cell(StageSummary? s) => s == null ? "" : $"{Report.F(100 * s.WinRate)}% {Report.F(s.Stars, "0.0")}★ {Report.F(s.MarginMedian, "0.00")}x";
        var sb = new StringBuilder();
        sb.AppendLine("| stages | casual wins before | casual wins after | casual stars before | after | good wins before | good wins after | good 3 stars before | after | good ends on 1.5x before | after |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|");
        // The highest stage of either measurement sets the number of bands. Without plays it is 0,
        // the loop does not run and only the headings are written.
        int last = a.Concat(b).Select(s => int.Parse(s.Stage, CultureInfo.InvariantCulture)).DefaultIfEmpty(0).Max();
        for (int lo = 1; lo <= last; lo += 10)
        {
            // Stage names are text and are compared as numbers here. With last at 34 the bands are
            // 1-10, 11-20, 21-30 and 31-34.
            bool In(StageSummary s) => int.Parse(s.Stage, CultureInfo.InvariantCulture) is var n && n >= lo && n < lo + 10;
            // Each stage counts once in the average, however many plays stand behind its summary.
            // A band with no matching stage gives an empty cell, because Average throws on an
            // empty list.
            string Avg(List<StageSummary> list, string model, Func<StageSummary, double> f, bool pct, Func<StageSummary, bool>? only = null)
            {
                var v = list.Where(s => s.Model == model && In(s) && (only == null || only(s))).Select(f).ToList();
                return v.Count == 0 ? "" : pct ? Report.F(100 * v.Average()) + "%" : Report.F(v.Average(), "0.00");
            }
            // Keeps stages of type 3 out of the automatic finish averages; the win and star
            // columns still count them.
            bool NotCc(StageSummary s) => s.GameType != 3;
            sb.AppendLine($"| {lo}-{Math.Min(last, lo + 9)} | {Avg(b, "casual", s => s.WinRate, true)} | {Avg(a, "casual", s => s.WinRate, true)} | {Avg(b, "casual", s => s.Stars, false)} | {Avg(a, "casual", s => s.Stars, false)} | " +
                $"{Avg(b, "good", s => s.WinRate, true)} | {Avg(a, "good", s => s.WinRate, true)} | {Avg(b, "good", s => s.ThreeStarShare, true)} | {Avg(a, "good", s => s.ThreeStarShare, true)} | {Avg(b, "good", s => s.AutoFinishShare, true, NotCc)} | {Avg(a, "good", s => s.AutoFinishShare, true, NotCc)} |");
        }
        sb.AppendLine();
        sb.AppendLine("Per stage: first-try wins, stars from three plays, median result over goal.");
        sb.AppendLine();
        sb.AppendLine("| stage | type before → after | goal before → after | casual before | casual after | good before | good after |");
        sb.AppendLine("|---|---|---|---|---|---|---|");
        // Parsing puts stage 10 after 9, where text order would put it after 1.
        foreach (var stage in a.Select(s => s.Stage).Union(b.Select(s => s.Stage)).Distinct().OrderBy(s => int.Parse(s, CultureInfo.InvariantCulture)))
        {
            // Type and goal belong to the stage, so either model's summary can supply them. If
            // neither model played it in that measurement, the goal stays blank and the type falls
            // back to 0.
            var x = Get(b, "casual", stage) ?? Get(b, "good", stage);
            var y = Get(a, "casual", stage) ?? Get(a, "good", stage);
            string Goal(StageSummary? s) => s == null ? "" : $"{s.Value0}/{s.Value1}";
            sb.AppendLine($"| {stage} | {Report.TypeName(x?.GameType ?? 0)} → {Report.TypeName(y?.GameType ?? 0)} | {Goal(x)} → {Goal(y)} | {Cell(Get(b, "casual", stage))} | {Cell(Get(a, "casual", stage))} | {Cell(Get(b, "good", stage))} | {Cell(Get(a, "good", stage))} |");
        }
        return sb.ToString();
    }
}
