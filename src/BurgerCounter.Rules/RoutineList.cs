namespace BurgerCounter.Rules;

/// <summary>
/// Runs a play's routines, tick by tick, in the order they were started. A wait resumes in the tick in which its
/// time has elapsed and hands its overshoot to the routine's next wait; a routine does not resume in the tick
/// in which it began waiting. These are the frame loop's rules for scaled waits, so a play stepped one tick a
/// frame times everything exactly as the frame loop would. Every tick is the same length, so a wait's last tick
/// is worked out when it begins (the same subtractions, in the same order, as tick by tick), and a tick in which
/// no wait ends costs nothing.
/// </summary>
internal sealed class RoutineList
{
    private const double Epsilon = 1e-6;
    private readonly List<Routine> running = new();
    private readonly double tickSeconds;
    /// <summary>The earliest tick in which a wait may end (a routine stopped since may leave it early, never late).</summary>
    private long nextWake = long.MaxValue;

    public RoutineList(double tickSeconds) => this.tickSeconds = tickSeconds;

    public int Count => running.Count;

    public Routine Start(int owner, IEnumerator<float> body, long stamp)
    {
        var r = new Routine(owner, body);
        running.Add(r);
        Step(r, stamp);
        return r;
    }

    public void Stop(Routine? r)
    {
        if (r == null) return;
        r.stopped = true;
        anyStopped = true;
    }

    public void StopAll(int owner)
    {
        foreach (var r in running)
            if (r.owner == owner)
            {
                r.stopped = true;
                anyStopped = true;
            }
    }

    private bool anyStopped;

    /// <summary>One tick: the routines whose wait is over in it resume, in the order they were started.</summary>
    public void Resume(long tick)
    {
        if (tick < nextWake) return;
        // Each wait begun from here (a routine resumed, or one started now) lowers it again.
        nextWake = long.MaxValue;
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (r.stopped) continue;
            if (r.wake == tick)
            {
                r.carry = Math.Max(0, -r.remaining);
                Step(r, tick);
            }
            else if (r.wake < nextWake) nextWake = r.wake;
        }
        if (anyStopped)
        {
            running.RemoveAll(static r => r.stopped);
            anyStopped = false;
        }
    }

    /// <summary>Runs the routine to its next wait that has not already elapsed, and works out the tick that wait ends in.</summary>
    private void Step(Routine r, long stamp)
    {
        while (!r.stopped)
        {
            if (!r.body.MoveNext())
            {
                r.stopped = true;
                anyStopped = true;
                return;
            }
            if (r.stopped) return;
            float wait = r.body.Current;
            if (wait <= 0) throw new InvalidOperationException("A play's routine waits a positive time.");
            r.stamp = stamp;
            double remaining = wait - r.carry;
            r.carry = 0;
            if (remaining <= Epsilon)
            {
                r.carry = -remaining;
                continue;
            }
            // Each tick after the one it began waiting in takes a tick off the wait, until it is (all but) gone.
            long ticks = 0;
            do
            {
                remaining -= tickSeconds;
                ticks++;
            }
            while (remaining > Epsilon);
            r.remaining = remaining;
            r.wake = stamp + ticks;
            if (r.wake < nextWake) nextWake = r.wake;
            return;
        }
    }
}
