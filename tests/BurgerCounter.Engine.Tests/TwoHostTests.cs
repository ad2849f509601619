/*
 * Checks that engine state reached through static names belongs to the current host and not to the
 * process. Start builds a host, fills its settings, stores and clock through those static names,
 * and adds a Counter that records its frames; AssertSees later reads the same values back. The
 * tests use these helpers with two hosts stepped in turn on one flow and with two hosts on
 * separate threads. A last test runs with no host and expects platform access to be refused while
 * logging still works.
 */
using R3;

namespace BurgerCounter.Engine.Tests;

/// <summary>Two hosts in one process: each keeps its own platform state, engine, routines and timers.</summary>
public class TwoHostTests
{
    private sealed class Counter : Component
    {
        public int updates;
        public int routineSteps;
        public EngineContext? seenIn;

        protected override void Start() => StartCoroutine(Steps());

        protected override void Update()
        {
            updates++;
            // Keeps the context that was current during the frame itself, which the test can't see
            // from outside Step.
            seenIn = EngineContext.Current;
        }

        private System.Collections.IEnumerator Steps()
        {
            while (true)
            {
                routineSteps++;
                // The wait is counted on the host's own clock, so the number of steps shows how
                // much time that host has lived through.
                yield return new WaitForSeconds(0.5f);
            }
        }
    }

    private static readonly DateTime DayA = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private static readonly DateTime DayB = new(2027, 6, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Sets up a host's state through the usual static names, while it is the current one.</summary>
    private static (HeadlessHost host, Counter counter) Start(string name, DateTime day)
    {
        // The new host becomes the current one, so it must exist before the static assignments
        // below, which would otherwise reach another host or none.
        var host = new HeadlessHost(dataRoot: Path.Combine(AppContext.BaseDirectory, "testdata"));
        Log.ConsoleEnabled = false;
        Application.productName = name;
        Screen.uiScale = name == "A" ? 1.25f : 1.5f;
        PlayerPrefs.SetString("who", name);
        SecureStore.SetString("token", "token-" + name);
        // The two hosts get different days, so a clock shared between them would show up in
        // AssertSees.
        DeviceClock.Use(() => day);
        var counter = new GameObject("counter-" + name).AddComponent<Counter>();
        return (host, counter);
    }

    private static void AssertSees(HeadlessHost host, string name, DateTime day)
    {
        Assert.Same(host.Context, EngineContext.Current);
        Assert.Equal(name, Application.productName);
        Assert.Equal(name == "A" ? 1.25f : 1.5f, Screen.uiScale);
        Assert.Equal(name, PlayerPrefs.GetString("who"));
        Assert.Equal("token-" + name, SecureStore.GetString("token"));
        Assert.Equal(day, DeviceClock.UtcNow);
        // The other checks go through static names; this one asks the host directly, which proves
        // the static write landed in its own platform.
        Assert.Equal(name, host.Platform.ProductName);
    }

    [Fact]
    public void Two_hosts_stepped_in_turn_in_one_flow_each_run_their_frames_on_their_own_state()
    {
        var (a, counterA) = Start("A", DayA);
        var (b, counterB) = Start("B", DayB);
        try
        {
            // Made last, B is current between frames; each frame is its own host's.
            AssertSees(b, "B", DayB);
            int timerA = 0, timerB = 0;
            // Enter makes A current until the block ends, so the timer created inside is bound to
            // A's clock. Afterwards B is current again.
            using (a.Platform.Enter())
            {
                AssertSees(a, "A", DayA);
                Observable.Timer(TimeSpan.FromSeconds(1)).Subscribe(_ => timerA++);
            }
            // Created while B is current and due after three seconds, which B's single second of
            // stepping does not reach.
            Observable.Timer(TimeSpan.FromSeconds(3)).Subscribe(_ => timerB++);
            // Unequal steps make the clocks diverge: 60 × 1/30 is 2 seconds for A and 60 × 1/60 is
            // 1 second for B. A's routine therefore steps near 0, 0.5, 1 and 1.5 seconds, and B's
            // near 0 and 0.5.
            for (int i = 0; i < 60; i++)
            {
                a.Step(1f / 30);
                b.Step(1f / 60);
            }
            Assert.Same(a.Context, counterA.seenIn);
            Assert.Same(b.Context, counterB.seenIn);
            Assert.Same(a.Context, counterA.gameObject.context);
            // Update runs once per Step whatever its length, so both counts are 60 although the
            // elapsed times differ.
            Assert.Equal(60, counterA.updates);
            Assert.Equal(60, counterB.updates);
            // Two seconds of A's time, one of B's: each routine (a step at its first frame, then one each half second)
            // and each default-provider timer follows its own host's clock.
            Assert.Equal(4, counterA.routineSteps);
            Assert.Equal(2, counterB.routineSteps);
            Assert.Equal(1, timerA);
            Assert.Equal(0, timerB);
            AssertSees(b, "B", DayB);
        }
        finally
        {
            a.Dispose();
            b.Dispose();
        }
    }

    [Fact]
    public void Two_hosts_on_two_threads_at_once_keep_their_state_and_their_log_lines_apart()
    {
        using var go = new Barrier(2);
        // Each thread writes only its own slot, and the slots are read after both threads have
        // been joined.
        var results = new string?[2];

        void Run(int index)
        {
            var name = index == 0 ? "A" : "B";
            var day = index == 0 ? DayA : DayB;
            var heard = new List<string>();
            using var listening = Log.Listen((_, m) => { lock (heard) heard.Add(m); });
            var (host, counter) = Start(name, day);
            try
            {
                // Lines the two threads up so that their 200 frames overlap; the time limit stops
                // one from waiting forever if the other failed before it got here.
                go.SignalAndWait(TimeSpan.FromMinutes(1));
                for (int i = 0; i < 200; i++)
                {
                    host.Step(1f / 60);
                    Log.Info("frame of " + name);
                    AssertSees(host, name, day);
                }
                Assert.Equal(200, counter.updates);
                lock (heard)
                {
                    Assert.Equal(200, heard.Count(l => l == "frame of " + name));
                    Assert.DoesNotContain(heard, l => l == "frame of " + (index == 0 ? "B" : "A"));
                }
                results[index] = "ok";
            }
            catch (Exception e)
            {
                // An exception leaving a raw thread would end the process, so its text is stored
                // for the test thread to assert on.
                results[index] = e.ToString();
            }
            finally
            {
                host.Dispose();
            }
        }

        var threads = new[] { new Thread(() => Run(0)), new Thread(() => Run(1)) };
        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromMinutes(2)), "a host's thread did not finish");
        Assert.Equal("ok", results[0]);
        Assert.Equal("ok", results[1]);
    }

    [Fact]
    public void Outside_every_host_the_platform_names_say_so_and_the_log_still_writes()
    {
        var outside = new Thread(() => { });
        string? problem = null;
        // A thread started with no flow of a host (its execution context suppressed).
        using (ExecutionContext.SuppressFlow())
            outside = new Thread(() =>
            {
                try
                {
                    Log.Info("a line outside every host");
                    Assert.False(EngineContext.HasCurrent);
                    Assert.False(Platform.HasCurrent);
                    // Without a host there is no store to read, so the call must throw instead of
                    // returning a default value.
                    var e = Assert.Throws<InvalidOperationException>(() => PlayerPrefs.GetInt("x"));
                    Assert.Contains("No host is running", e.Message);
                }
                catch (Exception e) { problem = e.ToString(); }
            });
        outside.Start();
        Assert.True(outside.Join(TimeSpan.FromMinutes(1)));
        // An assertion that failed on the other thread arrives here as text, so the failure
        // message shows its cause.
        Assert.Null(problem);
    }
}
