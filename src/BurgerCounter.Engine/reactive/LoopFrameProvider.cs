/*
 * Runs R3's frame work items once per Run call, in the order they were registered. An item stays
 * as long as its MoveNext returns true; one that returns false or throws is dropped, and a throw
 * does not stop the others.
 */
using R3;

namespace BurgerCounter.Engine;

/// <summary>An R3 frame provider ticked by the engine's frame loop, after Update.</summary>
public sealed class LoopFrameProvider : FrameProvider
{
    private readonly List<IFrameRunnerWorkItem> items = new();
    private readonly List<IFrameRunnerWorkItem> added = new();
    private long frame;
    private bool running;

    public override long GetFrameCount() => frame;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        // An item registered from inside a running item waits here until the pass ends, so its
        // first MoveNext comes with the next frame.
        if (running) added.Add(callback);
        else items.Add(callback);
    }

    public int Count => items.Count + added.Count;

    internal void Run(long frameCount)
    {
        frame = frameCount;
        running = true;
        try
        {
            for (int i = 0; i < items.Count; i++)
            {
                bool keep;
                try { keep = items[i].MoveNext(frameCount); }
                catch (Exception e)
                {
                    EngineContext.Current.ReportException(e, "a frame subscription");
                    keep = false;
                }
                // Blanking the slot instead of removing it keeps the indices steady during the
                // pass.
                if (!keep) items[i] = null!;
            }
            items.RemoveAll(static x => x == null);
        }
        finally { running = false; }
        items.AddRange(added);
        added.Clear();
    }
}
