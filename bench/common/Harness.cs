using System.Diagnostics;

namespace BurgerCounter.Bench;

/// <summary>
/// Times work against a baseline in the same run, interleaved, and reports medians and their ratio: the
/// machine is shared and noisy, so the ratio is the figure that counts. Shared by both benchmark programs.
/// </summary>
public static class Harness
{
    public static (double subject, double baseline, double ratio) Compare(string name, Action subject, Action baseline, int rounds = 15, string unit = "per op")
    {
        for (int i = 0; i < 3; i++) { subject(); baseline(); }
        var s = new List<double>();
        var b = new List<double>();
        for (int i = 0; i < rounds; i++)
        {
            b.Add(Time(baseline));
            s.Add(Time(subject));
        }
        double ms = Median(s), mb = Median(b);
        Console.WriteLine($"{name,-44} {Format(ms),12} {Format(mb),12} {ms / mb,9:0.00}x  ({unit})");
        return (ms, mb, ms / mb);
    }

    /// <summary>Median microseconds per call of <paramref name="op"/>, over 20 batches after a warm-up batch.</summary>
    public static double MicrosecondsPerCall(Action op, int calls)
    {
        var batch = Math.Max(1, calls / 20);
        for (var i = 0; i < batch; i++) op();
        var samples = new List<double>();
        for (var b = 0; b < 20; b++)
            samples.Add(Time(() => { for (var i = 0; i < batch; i++) op(); }) * 1000 / batch);
        return Median(samples);
    }

    public static double Time(Action a)
    {
        var sw = Stopwatch.StartNew();
        a();
        return sw.Elapsed.TotalMilliseconds;
    }

    public static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }

    public static string Format(double ms) => ms >= 1 ? $"{ms:0.00} ms" : $"{ms * 1000:0.0} µs";

    public static void Header(string title)
    {
        Console.WriteLine();
        Console.WriteLine(title);
        Console.WriteLine($"{"case",-44} {"subject",12} {"baseline",12} {"ratio",10}");
    }
}
