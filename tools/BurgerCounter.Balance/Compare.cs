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
        sb.AppendLine("| stage | type before → after | goal before → after | casual before | casual after | good before | good after |");
        sb.AppendLine("|---|---|---|---|---|---|---|");
        foreach (var stage in a.Select(s => s.Stage).Union(b.Select(s => s.Stage)).Distinct().OrderBy(s => int.Parse(s, CultureInfo.InvariantCulture)))
        {
            var x = Get(b, "casual", stage) ?? Get(b, "good", stage);
            var y = Get(a, "casual", stage) ?? Get(a, "good", stage);
            string Goal(StageSummary? s) => s == null ? "" : $"{s.Value0}/{s.Value1}";
            sb.AppendLine($"| {stage} | {Report.TypeName(x?.GameType ?? 0)} → {Report.TypeName(y?.GameType ?? 0)} | {Goal(x)} → {Goal(y)} | {Cell(Get(b, "casual", stage))} | {Cell(Get(a, "casual", stage))} | {Cell(Get(b, "good", stage))} | {Cell(Get(a, "good", stage))} |");
        }
        return sb.ToString();
    }
}
