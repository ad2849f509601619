using System.Diagnostics;
using System.Globalization;

namespace BurgerCounter.Engine;

/// <summary>
/// Frame timings of a run, for the one-line report at exit. Frame times are the intervals between the ends of
/// consecutive frames (what a player sees, the frame cap's wait included), leaving out the first frame;
/// allocation and gen-0 collections are taken over the second half of the run. The steady figures leave out the
/// start as well (the frames of the run's first second, or those before a <see cref="Mark"/>), so that a
/// start-up hitch and a steady frame are not mixed. Recording a frame allocates nothing: the buffers are sized up front.
/// </summary>
public sealed class FrameStats
{
    private double[] frameMs;
    private int[] drawCalls;
    private long[] allocated;
    private int[] gc0;
    private int count;
    private long lastTicks;
    private long firstTicks;
    private int steadyFrom = -1;

    /// <summary>How long after the end of the first frame the steady figures start, unless marked.</summary>
    public static readonly TimeSpan StartPart = TimeSpan.FromSeconds(1);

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
    public void Begin() => Begin(Stopwatch.GetTimestamp());

    public void Begin(long now) => lastTicks = now;

    /// <summary>The steady figures count from the next frame on (a scripted run marks where its steady part begins).</summary>
    public void Mark() => steadyFrom = count;

    /// <summary>Records the end of a frame and the draw calls it made.</summary>
    public void FrameDone(int draws) => FrameDone(draws, Stopwatch.GetTimestamp());

    /// <summary>Records the end of a frame at a time stamp of <see cref="Stopwatch"/>'s clock.</summary>
    public void FrameDone(int draws, long now)
    {
        if (count == frameMs.Length) Grow();
        frameMs[count] = (now - lastTicks) * 1000.0 / Stopwatch.Frequency;
        drawCalls[count] = draws;
        allocated[count] = GC.GetTotalAllocatedBytes(false);
        gc0[count] = GC.CollectionCount(0);
        if (count == 0) firstTicks = now;
        else if (steadyFrom < 0 && now - firstTicks > StartPart.TotalSeconds * Stopwatch.Frequency) steadyFrom = count;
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
    /// <summary>The first frame of the steady part. A run that ended within its first second of real time (a headless
    /// run steps far faster than real time) counts from its 61st frame, a second of frames at 60 a second.</summary>
    public int SteadyFrom => steadyFrom < 0 ? Math.Min(count, 61) : Math.Max(1, steadyFrom);

    private double[] SteadyMs() => frameMs.AsSpan(SteadyFrom, count - SteadyFrom).ToArray();
    public double SteadyPercentile(double p) => PercentileOf(SteadyMs(), p);
    public double SteadyMaxFrameMs => count > SteadyFrom ? SteadyMs().Max() : 0;

    /// <summary>The longest frame from frame <paramref name="from"/> on (the run's first frame never counts); 0 when there is none.</summary>
    public double MaxFrameMsFrom(int from)
    {
        double max = 0;
        for (int i = Math.Max(1, from); i < count; i++) max = Math.Max(max, frameMs[i]);
        return max;
    }

    public double DrawCallsMedian => PercentileOf(drawCalls.AsSpan(0, count).ToArray().Select(x => (double)x).ToArray(), 50);

    /// <summary>The frame from which allocation and collections count: the second half of the run.</summary>
    private int SecondHalf => count / 2;

    public double AllocatedBytesPerFrame
    {
        get
        {
            int from = SecondHalf;
            int frames = count - 1 - from;
            return frames <= 0 ? 0 : (allocated[count - 1] - allocated[from]) / (double)frames;
        }
    }

    public int Gen0Collections => count < 2 ? 0 : gc0[count - 1] - gc0[SecondHalf];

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
            $"\"draw_calls_p50\":{DrawCallsMedian:0},\"alloc_bytes_per_frame\":{AllocatedBytesPerFrame:0},\"gc0\":{Gen0Collections}," +
            $"\"steady_from\":{SteadyFrom},\"steady_frame_ms_p50\":{SteadyPercentile(50):0.00},\"steady_frame_ms_p95\":{SteadyPercentile(95):0.00},\"steady_frame_ms_max\":{SteadyMaxFrameMs:0.00}}}");
    }
}
