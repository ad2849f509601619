using System.Diagnostics;
using System.Globalization;

namespace BurgerCounter.Engine;

/// <summary>
/// Frame timings of a run, for the one-line report at exit. Frame times are the intervals between the ends of
/// consecutive frames (what a player sees, the frame cap's wait included), leaving out the first frame;
/// allocation and gen-0 collections are taken over the second half of the run, the steady state. Recording a
/// frame allocates nothing: the buffers are sized up front.
/// </summary>
public sealed class FrameStats
{
    private double[] frameMs;
    private int[] drawCalls;
    private long[] allocated;
    private int[] gc0;
    private int count;
    private long lastTicks;

    /// <param name="expectedFrames">How many frames to make room for; more are recorded after one growth.</param>
    public FrameStats(int expectedFrames = 60 * 60 * 10)
    {
        int n = Math.Max(16, expectedFrames + 1);
        frameMs = new double[n];
        drawCalls = new int[n];
        allocated = new long[n];
        gc0 = new int[n];
        lastTicks = Stopwatch.GetTimestamp();
    }

    public int Frames => count;

    /// <summary>Marks the start of the first frame, so that its duration is measured from here.</summary>
    public void Begin() => lastTicks = Stopwatch.GetTimestamp();

    /// <summary>Records the end of a frame and the draw calls it made.</summary>
    public void FrameDone(int draws)
    {
        long now = Stopwatch.GetTimestamp();
        if (count == frameMs.Length) Grow();
        frameMs[count] = (now - lastTicks) * 1000.0 / Stopwatch.Frequency;
        drawCalls[count] = draws;
        allocated[count] = GC.GetTotalAllocatedBytes(false);
        gc0[count] = GC.CollectionCount(0);
        count++;
        lastTicks = now;
    }

    private void Grow()
    {
        int n = frameMs.Length * 2;
        Array.Resize(ref frameMs, n);
        Array.Resize(ref drawCalls, n);
        Array.Resize(ref allocated, n);
        Array.Resize(ref gc0, n);
    }

    public double Percentile(double p) => PercentileOf(frameMs.AsSpan(1, Math.Max(0, count - 1)).ToArray(), p);
    public double MaxFrameMs => count > 1 ? frameMs.AsSpan(1, count - 1).ToArray().Max() : 0;
    public double DrawCallsMedian => PercentileOf(drawCalls.AsSpan(0, count).ToArray().Select(x => (double)x).ToArray(), 50);

    /// <summary>The frame from which the steady-state figures count.</summary>
    private int SteadyFrom => count / 2;

    public double AllocatedBytesPerFrame
    {
        get
        {
            int from = SteadyFrom;
            int frames = count - 1 - from;
            return frames <= 0 ? 0 : (allocated[count - 1] - allocated[from]) / (double)frames;
        }
    }

    public int Gen0Collections => count < 2 ? 0 : gc0[count - 1] - gc0[SteadyFrom];

    private static double PercentileOf(double[] values, double p)
    {
        if (values.Length == 0) return 0;
        Array.Sort(values);
        double rank = p / 100 * (values.Length - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return values[lo] + (values[hi] - values[lo]) * (rank - lo);
    }

    /// <summary>The report: one JSON object on one line.</summary>
    public string ToJson()
    {
        var c = CultureInfo.InvariantCulture;
        return string.Create(c,
            $"{{\"frames\":{count},\"frame_ms_p50\":{Percentile(50):0.00},\"frame_ms_p95\":{Percentile(95):0.00},\"frame_ms_max\":{MaxFrameMs:0.00}," +
            $"\"draw_calls_p50\":{DrawCallsMedian:0},\"alloc_bytes_per_frame\":{AllocatedBytesPerFrame:0},\"gc0\":{Gen0Collections}}}");
    }
}
