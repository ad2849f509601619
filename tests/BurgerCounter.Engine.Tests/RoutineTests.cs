/*
 * Checks when coroutines resume, in which phase of a frame, and what ends them, together with the
 * clock behind them: time scale, fixed steps and the clamp on long frames. The tests advance a
 * headless engine by hand through Frame and Frames, so elapsed time is chosen and nothing sleeps.
 * Routines are hosted on a Runner component and report by adding to a list or raising a counter,
 * which the test reads after a known number of frames. Many expected counts rest on StartCoroutine
 * running the body up to its first yield at once, before any frame passes.
 */
using System.Collections;

namespace BurgerCounter.Engine.Tests;

public class RoutineTests : EngineTest
{
    private sealed class Runner : Component
    {
        public readonly List<string> log = new();
    }

    private Runner NewRunner() => new GameObject("runner").AddComponent<Runner>();

    /// <summary>
    /// One wait object is yielded over and over, so these tests also need a wait to be reusable
    /// after it has elapsed.
    /// </summary>
    private static IEnumerator Waits(List<int> resumedAt, YieldInstruction wait, int times)
    {
        for (int i = 0; i < times; i++)
        {
            yield return wait;
            resumedAt.Add(Time.frameCount);
        }
    }

    // Frame time, wait, how many waits in a row, the frames they resume on (counting from the starting frame).
    [Theory]
    [InlineData(0.25f, 1.0f, 1, new[] { 4 })]
    [InlineData(0.1f, 1.0f, 1, new[] { 10 })]
    [InlineData(0.3f, 1.0f, 1, new[] { 4 })]
    [InlineData(1f / 60, 0.1f, 3, new[] { 6, 12, 18 })]
    [InlineData(0.04f, 0.1f, 4, new[] { 3, 5, 8, 10 })]
    [InlineData(0.25f, 0.1f, 5, new[] { 1, 1, 2, 2, 2 })]
    public void A_wait_resumes_on_the_frame_its_time_elapses_and_keeps_the_overshoot(float frame, float seconds, int count, int[] expected)
    {
        var r = NewRunner();
        Frame(frame);
        // Taken after the warm-up frame, so the expected numbers count from the frame in which the
        // routine starts.
        int start = Time.frameCount;
        var resumed = new List<int>();
        // With 0.04 s frames and 0.1 s waits, the waits fall due at 0.1, 0.2, 0.3 and 0.4 s, which
        // is frames 3, 5, 8 and 10. Dropping the overshoot would give 3, 6, 9 and 12. With 0.25 s
        // frames, two waits end in frame 1 and three in frame 2.
        r.StartCoroutine(Waits(resumed, new WaitForSeconds(seconds), count));
        // The cap of 40 keeps a wait that does not end from hanging the test; the short list then
        // fails the comparison.
        for (int i = 0; i < 40 && resumed.Count < count; i++) Frame(frame);
        Assert.Equal(expected, resumed.Select(f => f - start).ToArray());
    }

    [Fact]
    public void Two_hundred_ticks_of_a_tenth_take_twenty_seconds_at_sixty_frames()
    {
        var r = NewRunner();
        var resumed = new List<int>();
        r.StartCoroutine(Waits(resumed, new WaitForSeconds(0.1f), 200));
        // 200 waits of 0.1 s are 20 s, or 1200 frames of 1/60 s. One frame earlier only 199 are
        // due. If rounding made a wait take seven frames instead of six, the run would need 1400.
        Frames(1199);
        Assert.Equal(199, resumed.Count);
        Frame();
        Assert.Equal(200, resumed.Count);
    }

    [Fact]
    public void Yields_resume_in_their_phases_and_nested_routines_finish_first()
    {
        var r = NewRunner();
        IEnumerator Inner()
        {
            r.log.Add("inner start");
            yield return null;
            r.log.Add("inner end");
        }
        IEnumerator Outer()
        {
            r.log.Add($"begin {Time.frameCount}");
            yield return null;
            r.log.Add($"next frame {Time.frameCount}");
            yield return new WaitForEndOfFrame();
            r.log.Add($"end of frame {Time.frameCount}");
            yield return new WaitForFixedUpdate();
            r.log.Add($"fixed {Time.frameCount} {Time.inFixedTimeStep}");
            // A bare enumerator and a started coroutine must both hold the outer routine until the
            // inner one has ended.
            yield return Inner();
            yield return r.StartCoroutine(Inner());
            r.log.Add("outer end");
        }
        // Frames of 0.01 s are half a fixed step, so a fixed step comes on every other frame. That
        // is why the fixed wait, begun at the end of frame f0 + 1, resumes in f0 + 3.
        Frame(0.01f);
        int f0 = Time.frameCount;
        r.StartCoroutine(Outer());
        Frames(6, 0.01f);
        Assert.Equal(new[]
        {
            $"begin {f0}", $"next frame {f0 + 1}", $"end of frame {f0 + 1}", $"fixed {f0 + 3} True",
            "inner start", "inner end", "inner start", "inner end", "outer end",
        }, r.log);
    }

    [Fact]
    public void Routines_stop_with_deactivation_destruction_and_on_request()
    {
        var r = NewRunner();
        int ticks = 0;
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        var handle = r.StartCoroutine(Tick());
        Frames(2);
        // One tick at the start and one in each of two frames.
        Assert.Equal(3, ticks);
        r.gameObject.SetActive(false);
        Frames(2);
        r.gameObject.SetActive(true);
        Frames(2);
        // Still 3: activating the object again does not revive a routine that deactivation ended.
        Assert.Equal(3, ticks);
        Assert.False(handle!.IsRunning);

        var h2 = r.StartCoroutine(Tick());
        r.StopCoroutine(h2);
        Frames(2);
        // Stopped before a frame passed, the second routine adds only the tick made at its start.
        Assert.Equal(4, ticks);

        r.StartCoroutine(Tick());
        GameObject.Destroy(r.gameObject);
        Frames(2);
        Assert.Equal(6, ticks); // one at start, one in the frame of the destroy
        // The count covers the whole context, so zero also shows that the deactivated and stopped
        // routines left nothing behind.
        Assert.Equal(0, Ctx.RunningRoutines);
    }

    [Fact]
    public void Starting_on_an_inactive_object_gives_no_routine()
    {
        var r = NewRunner();
        r.gameObject.SetActive(false);
        Assert.Null(r.StartCoroutine(Waits(new List<int>(), new WaitForSeconds(1), 1)));
    }

    [Fact]
    public void Pause_stops_scaled_waits_and_fixed_steps_while_real_time_and_the_UI_go_on()
    {
        var r = NewRunner();
        var scaled = new List<int>();
        var real = new List<int>();
        var fixedSteps = 0;
        IEnumerator Fixed() { while (true) { yield return new WaitForFixedUpdate(); fixedSteps++; } }
        r.StartCoroutine(Waits(scaled, new WaitForSeconds(0.5f), 1));
        r.StartCoroutine(Waits(real, new WaitForSecondsRealtime(0.5f), 1));
        r.StartCoroutine(Fixed());
        var probe = r.gameObject.AddComponent<Probe>();
        Time.timeScale = 0;
        // A full second of real time, twice what the real-time wait needs.
        Frames(60);
        Assert.Empty(scaled);
        Assert.Single(real);
        Assert.Equal(0, fixedSteps);
        Assert.Equal(0f, Time.deltaTime);
        Assert.True(Time.unscaledDeltaTime > 0);
        Assert.Contains("Update", probe.journal);
        Time.timeScale = 1;
        Frames(30);
        Assert.Single(scaled);
        // Thirty frames are 0.5 s, or 25 steps of 0.02 s; the range allows one step either way for
        // rounding.
        Assert.InRange(fixedSteps, 24, 26);
    }

    [Fact]
    public void Fixed_steps_keep_pace_with_scaled_time()
    {
        var go = new GameObject("f");
        var p = go.AddComponent<Probe>();
        // A tiny frame gets the probe started and leaves almost no time towards the next fixed
        // step.
        Frame(0.001f);
        p.journal.Clear();
        Frame(0.1f);
        Assert.Equal(5, p.journal.Count(x => x == "FixedUpdate"));
        Time.timeScale = 0.5f;
        p.journal.Clear();
        Frame(0.1f);
        // At half speed 0.1 s counts as 0.05 s, or two and a half steps, so the result depends on
        // the remainder carried over. The scale changes how many steps run, not their length.
        Assert.InRange(p.journal.Count(x => x == "FixedUpdate"), 2, 3);
        Assert.Equal(0.02f, Time.fixedDeltaTime);
    }

    [Fact]
    public void A_long_frame_is_clamped_for_scaled_time()
    {
        Frame(2f);
        // Scaled time takes at most a third of a second from one frame, while unscaled time
        // reports the full 2 s.
        Assert.Equal(1f / 3f, Time.deltaTime, 4);
        Assert.Equal(2f, Time.unscaledDeltaTime, 4);
    }
}
