/*
 * Feeds FrameStats made-up end times instead of a real clock, then checks the JSON report and the
 * longest-frame query. Times are Stopwatch ticks that only grow: Begin sets the start, and each
 * FrameDone passes the moment its frame ended, so a frame's length is the difference between two
 * calls.
 */
using System.Diagnostics;
using System.Text.Json;

namespace BurgerCounter.Engine.Tests;

public class FrameStatsTests
{
    private static long Ms(double ms) => (long)(ms * Stopwatch.Frequency / 1000);

    /// <summary>A run of a slow first frame, a start-up hitch, then steady 16 ms frames; marked at a frame when asked.</summary>
    private static JsonElement Run(int frames, int? markAt = null)
    {
        // Index 0 lasts 300 ms and index 3 lasts 150 ms; a marked run adds 90 ms at index 80.
        var stats = new FrameStats(16);
        long t = 0;
        stats.Begin(t);
        for (int i = 0; i < frames; i++)
        {
            if (i == markAt) stats.Mark();
            t += Ms(i switch { 0 => 300, 3 => 150, 80 when markAt != null => 90, _ => 16 });
            stats.FrameDone(10, t);
        }
        return JsonDocument.Parse(stats.ToJson()).RootElement;
    }

    [Fact]
    public void The_steady_figures_leave_out_the_first_second_and_the_whole_run_keeps_the_hitch()
    {
        // A whole-run maximum of 150 shows that the 300 ms first frame is left out there too.
        var json = Run(300);
        Assert.Equal(150, json.GetProperty("frame_ms_max").GetDouble(), 1);
        Assert.Equal(16, json.GetProperty("steady_frame_ms_max").GetDouble(), 1);
        Assert.Equal(16, json.GetProperty("steady_frame_ms_p95").GetDouble(), 1);
        // The first frame that ends more than a second after the first frame did: 150 ms + 62 frames of 16 ms.
        Assert.InRange(json.GetProperty("steady_from").GetInt32(), 55, 62);
    }

    [Fact]
    public void A_mark_starts_the_steady_part_and_a_run_shorter_than_a_second_counts_from_its_61st_frame()
    {
        // The 90 ms frame at index 80 comes after the first second but before the mark, so a
        // steady maximum of 16 can only come from the mark.
        var marked = Run(300, markAt: 100);
        Assert.Equal(100, marked.GetProperty("steady_from").GetInt32());
        Assert.Equal(16, marked.GetProperty("steady_frame_ms_max").GetDouble(), 1);
        Assert.Equal(150, marked.GetProperty("frame_ms_max").GetDouble(), 1);

        var stats = new FrameStats(16);
        stats.Begin(0);
        long t = 0;
        for (int i = 1; i <= 100; i++) stats.FrameDone(1, t += Ms(i == 5 ? 200 : 1));
        var shortRun = JsonDocument.Parse(stats.ToJson()).RootElement;
        Assert.Equal(61, shortRun.GetProperty("steady_from").GetInt32());
        Assert.True(shortRun.GetProperty("steady_frame_ms_max").GetDouble() < 10);
    }

    [Fact]
    public void The_longest_frame_from_a_point_leaves_out_what_came_before_and_the_first_frame()
    {
        var stats = new FrameStats(16);
        long t = 0;
        stats.Begin(t);
        foreach (var ms in new double[] { 300, 20, 150, 16, 40, 16 }) stats.FrameDone(1, t += Ms(ms));
        // From 0 the 300 is skipped, from 3 only 16, 40 and 16 remain, and from 6, past the end,
        // the answer is 0.
        Assert.Equal(150, stats.MaxFrameMsFrom(0), 1);
        Assert.Equal(40, stats.MaxFrameMsFrom(3), 1);
        Assert.Equal(0, stats.MaxFrameMsFrom(6));
    }
}
