/*
 * Runs coroutines as stacks of enumerators, each stepped until it reaches a wait that has not yet
 * been met. Start runs a routine at once up to that point; afterwards ResumeUpdate, ResumeFixed
 * and ResumeEndOfFrame each walk the shared running list in start order and step the routines
 * whose wait they serve. Stopping only marks a routine and drops it from the owner index, so the
 * list can be walked while routines start or stop one another; Compact removes the marked ones
 * after each walk. Exceptions from a routine or its wait condition are reported and end that
 * routine alone.
 */
using System.Collections;

namespace BurgerCounter.Engine;

/// <summary>
/// Resumes routines from the frame loop. A time wait resumes on the frame in which its time has
/// elapsed and hands its overshoot to the routine's next wait of the same clock, so repeated short
/// waits do not drift.
/// </summary>
internal sealed class RoutineScheduler
{
    private const double Epsilon = 1e-6;
    private readonly List<Coroutine> running = new();
    /// <summary>
    /// Keyed by reference, so an equality defined by a component cannot merge two owners. An owner
    /// has an entry only while it has routines that are not stopped.
    /// </summary>
    private readonly Dictionary<Component, List<Coroutine>> byOwner = new(ReferenceEqualityComparer.Instance);
    private readonly EngineContext ctx;

    public RoutineScheduler(EngineContext ctx) => this.ctx = ctx;

    /// <summary>
    /// Includes routines that have stopped but have not yet been compacted away.
    /// </summary>
    public int Count => running.Count;

    /// <summary>
    /// Both lists must hold the routine before Step, because Step may finish it and Stop then looks
    /// it up by owner. A routine that never waits comes back already stopped.
    /// </summary>
    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        running.Add(co);
        if (!byOwner.TryGetValue(owner, out var list)) byOwner[owner] = list = new List<Coroutine>();
        list.Add(co);
        Step(co);
        return co;
    }

    /// <summary>
    /// Leaves the entry in running on purpose: removing it here would shift the indexes of a resume
    /// loop in progress. Stopping twice does nothing.
    /// </summary>
    public void Stop(Coroutine co)
    {
        if (co.stopped) return;
        co.stopped = true;
        if (byOwner.TryGetValue(co.owner, out var list))
        {
            list.Remove(co);
            if (list.Count == 0) byOwner.Remove(co.owner);
        }
    }

    public void Stop(Component owner, IEnumerator routine)
    {
        if (!byOwner.TryGetValue(owner, out var list)) return;
        // The copy is needed because Stop removes from this same list. Only the outermost
        // enumerator is compared, so a nested one cannot be used to stop its routine.
        foreach (var co in list.ToArray())
            if (ReferenceEquals(co.root, routine)) Stop(co);
    }

    public void StopAll(Component owner)
    {
        if (!byOwner.TryGetValue(owner, out var list)) return;
        foreach (var co in list.ToArray()) Stop(co);
    }

    public void ResumeFixed() => Resume(WaitKind.Fixed);
    public void ResumeEndOfFrame() => Resume(WaitKind.EndOfFrame);

    /// <summary>The routine phase after Update: next-frame, time, condition and nested waits.</summary>
    public void ResumeUpdate()
    {
        var ts = ctx.TimeState;
        int frame = ts.frameCount;
        // Routines started during the walk are appended past n and so are not visited in this
        // pass; Start has already run them to their first wait.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = running[i];
            // A wait begun in this frame is not tested until the next one. A routine that yields
            // in frame 10 is first looked at in frame 11, and a time wait first counts frame 11's
            // delta.
            if (co.stopped || co.yieldFrame >= frame) continue;
            bool go;
            switch (co.kind)
            {
                case WaitKind.NextFrame: go = true; break;
                case WaitKind.Scaled:
                    co.remaining -= ts.deltaTime;
                    go = co.remaining <= Epsilon;
                    // With frames of 0.03 s, a 0.1 s wait ends on the fourth frame with remaining
                    // at -0.02, so 0.02 is carried and a following 0.1 s wait starts at 0.08.
                    if (go) co.carryScaled = Math.Max(0, -co.remaining);
                    break;
                case WaitKind.Real:
                    co.remaining -= ts.unscaledDeltaTime;
                    go = co.remaining <= Epsilon;
                    if (go) co.carryReal = Math.Max(0, -co.remaining);
                    break;
                // If the predicate throws, go still becomes true here and in the While case, but
                // the routine is stopped by then and Step returns without running it.
                case WaitKind.Until: go = SafePredicate(co, ((WaitUntil)co.waitObject!).predicate, true); break;
                case WaitKind.While: go = !SafePredicate(co, ((WaitWhile)co.waitObject!).predicate, false); break;
                // Being stopped counts the same as finishing. If the awaited routine sits earlier
                // in the list and ends in this pass, the waiter can go on in the same frame.
                case WaitKind.Routine: go = ((Coroutine)co.waitObject!).stopped; break;
                default: go = false; break;
            }
            if (go) Step(co);
        }
        Compact();
    }

    private void Resume(WaitKind kind)
    {
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = running[i];
            // Unlike ResumeUpdate this ignores yieldFrame, so a routine can be resumed by several
            // fixed steps within one frame.
            if (co.stopped || co.kind != kind) continue;
            Step(co);
        }
        Compact();
    }

    /// <summary>
    /// The caller chooses onError so that its own test comes out as "wait over"; the routine's
    /// stopped flag then ends the caller's work on it.
    /// </summary>
    private bool SafePredicate(Coroutine co, Func<bool> p, bool onError)
    {
        try { return p(); }
        catch (Exception e)
        {
            ctx.ReportException(e, $"wait condition of a routine on {co.owner}");
            Stop(co);
            return onError;
        }
    }

    private void Compact()
    {
        if (running.Count > 0) running.RemoveAll(static c => c.stopped);
    }

    /// <summary>Runs the routine until its next wait that has not already elapsed.</summary>
    private void Step(Coroutine co)
    {
        var frame = ctx.TimeState.frameCount;
        while (!co.stopped)
        {
            // Checked before each move, so a routine whose owner dies between waits runs no more
            // of its code.
            if (!co.owner.IsAlive()) { Stop(co); return; }
            var top = co.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                ctx.ReportException(e, $"routine on {co.owner}");
                Stop(co);
                return;
            }
            // The routine's own body may have stopped it during MoveNext; what it yielded is then
            // ignored.
            if (co.stopped) return;
            if (!moved)
            {
                // A finished nested enumerator hands control back to the one that yielded it, in
                // the same frame. The routine ends when the outermost one does.
                co.stack.Pop();
                if (co.stack.Count == 0) { Stop(co); return; }
                continue;
            }
            var y = top.Current;
            co.yieldFrame = frame;
            co.waitObject = y;
            switch (y)
            {
                case null:
                    co.kind = WaitKind.NextFrame;
                    co.carryScaled = co.carryReal = 0;
                    return;
                case WaitForSeconds w:
                    co.carryReal = 0;
                    // A wait of zero or less still gives up the frame, so a loop of such waits
                    // cannot run on within one Step.
                    if (w.seconds <= 0) { co.kind = WaitKind.NextFrame; co.carryScaled = 0; return; }
                    co.kind = WaitKind.Scaled;
                    co.remaining = w.seconds - co.carryScaled;
                    co.carryScaled = 0;
                    // One long frame can cover several short waits. After a 0.25 s frame, a loop
                    // of 0.1 s waits carries 0.15, passes the second wait at once with 0.05 left,
                    // and rests on the third with 0.05 to go.
                    if (co.remaining <= Epsilon) { co.carryScaled = -co.remaining; continue; }
                    return;
                case WaitForSecondsRealtime r:
                    co.carryScaled = 0;
                    if (r.waitTime <= 0) { co.kind = WaitKind.NextFrame; co.carryReal = 0; return; }
                    co.kind = WaitKind.Real;
                    co.remaining = r.waitTime - co.carryReal;
                    co.carryReal = 0;
                    if (co.remaining <= Epsilon) { co.carryReal = -co.remaining; continue; }
                    return;
                case WaitForEndOfFrame:
                    co.kind = WaitKind.EndOfFrame; co.carryScaled = co.carryReal = 0; return;
                case WaitForFixedUpdate:
                    co.kind = WaitKind.Fixed; co.carryScaled = co.carryReal = 0; return;
                case WaitUntil u:
                    co.carryScaled = co.carryReal = 0;
                    // A condition that already holds costs no frame: the routine carries on at
                    // once.
                    if (SafePredicate(co, u.predicate, true)) continue;
                    co.kind = WaitKind.Until; return;
                case WaitWhile w2:
                    co.carryScaled = co.carryReal = 0;
                    if (!SafePredicate(co, w2.predicate, false)) continue;
                    co.kind = WaitKind.While; return;
                case Coroutine other:
                    co.carryScaled = co.carryReal = 0;
                    if (other.stopped) continue;
                    co.kind = WaitKind.Routine; return;
                case IEnumerator nested:
                    // The nested enumerator starts at once, and the carried time is kept for its
                    // first wait.
                    co.stack.Push(nested);
                    continue;
                default:
                    co.kind = WaitKind.NextFrame;
                    co.carryScaled = co.carryReal = 0;
                    return;
            }
        }
    }
}
