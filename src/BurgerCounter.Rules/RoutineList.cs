namespace BurgerCounter.Rules;

/// <summary>
/// Runs a play's routines, tick by tick, in the order they were started. A wait resumes in the tick in which its
/// time has elapsed and hands its overshoot to the routine's next wait; a routine does not resume in the tick
/// in which it began waiting. These are the frame loop's rules for scaled waits, so a play stepped one tick a
/// frame times everything exactly as the frame loop would.
/// </summary>
internal sealed class RoutineList
{
    private const double Epsilon = 1e-6;
    private readonly List<Routine> running = new();

    public int Count => running.Count;

    public Routine Start(int owner, IEnumerator<float> body, long stamp)
    {
        var r = new Routine(owner, body);
        running.Add(r);
        Step(r, stamp);
        return r;
    }

    public static void Stop(Routine? r)
    {
        if (r != null) r.stopped = true;
    }

    public void StopAll(int owner)
    {
        foreach (var r in running)
            if (r.owner == owner) r.stopped = true;
    }

    /// <summary>One tick: every routine started before it has its wait shortened by the tick and resumes when the wait is over.</summary>
    public void Resume(long tick, double seconds)
    {
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (r.stopped || r.stamp >= tick) continue;
            r.remaining -= seconds;
            if (r.remaining > Epsilon) continue;
            r.carry = Math.Max(0, -r.remaining);
            Step(r, tick);
        }
        running.RemoveAll(static r => r.stopped);
    }

    /// <summary>Runs the routine to its next wait that has not already elapsed.</summary>
    private static void Step(Routine r, long stamp)
    {
        while (!r.stopped)
        {
            if (!r.body.MoveNext())
            {
                r.stopped = true;
                return;
            }
            if (r.stopped) return;
            float wait = r.body.Current;
            if (wait <= 0) throw new InvalidOperationException("A play's routine waits a positive time.");
            r.stamp = stamp;
            r.remaining = wait - r.carry;
            r.carry = 0;
            if (r.remaining <= Epsilon)
            {
                r.carry = -r.remaining;
                continue;
            }
            return;
        }
    }
}
