using System.Collections.Concurrent;

namespace BurgerCounter.Client;

/// <summary>
/// Queued calls run one after another in the order queued: on one worker thread, or at once on the caller's
/// thread when the queue runs inline (hosts whose time is stepped, where a worker's reply would arrive at a
/// simulated moment that depends on the machine's load). Either way their replies wait until
/// <see cref="Pump"/>, which the game calls once per frame on its main thread: callbacks run only inside
/// Pump, so game code never runs on the worker.
/// </summary>
public sealed class BackendCallQueue : IDisposable
{
    private readonly BlockingCollection<(Func<BackendReply> Call, Action<BackendReply>? Callback)> _work = new();
    private readonly ConcurrentQueue<(Action<BackendReply>? Callback, BackendReply Reply)> _replies = new();
    private readonly Action<string, string>? _log;
    private readonly Thread? _worker;
    private readonly object _idle = new();
    private int _outstanding; // queued or running

    public BackendCallQueue(Action<string, string>? log = null, bool inline = false)
    {
        _log = log;
        Inline = inline;
        if (inline) return;
        _worker = new Thread(Work) { IsBackground = true, Name = "Backend call queue" };
        _worker.Start();
    }

    /// <summary>True when calls run at once on the thread that queues them.</summary>
    public bool Inline { get; }

    /// <summary>Calls queued or running, plus replies not yet pumped.</summary>
    public int PendingCount => Volatile.Read(ref _outstanding) + _replies.Count;

    public void Enqueue(Func<BackendReply> call, Action<BackendReply>? callback)
    {
        ArgumentNullException.ThrowIfNull(call);
        if (Inline)
        {
            _replies.Enqueue((callback, Run(call)));
            return;
        }
        Interlocked.Increment(ref _outstanding);
        _work.Add((call, callback));
    }

    /// <summary>Delivers the replies that have arrived, in call order; returns how many. A callback that
    /// throws is logged and does not hold back the replies behind it.</summary>
    public int Pump()
    {
        var delivered = 0;
        // Only what has arrived by now: replies to calls queued by these callbacks wait for the next frame.
        for (var n = _replies.Count; n > 0 && _replies.TryDequeue(out var item); n--)
        {
            delivered++;
            try
            {
                item.Callback?.Invoke(item.Reply);
            }
            catch (Exception e)
            {
                _log?.Invoke("error", $"backend callback failed: {e.GetType().Name}: {e.Message}");
            }
        }
        return delivered;
    }

    /// <summary>Blocks until every queued call has run (its reply may still wait for Pump); false when the
    /// real-time limit ran out first.</summary>
    public bool WaitUntilIdle(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_idle)
        {
            while (Volatile.Read(ref _outstanding) > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_idle, left);
            }
        }
        return true;
    }

    /// <summary>Waits for every queued call and delivers the replies; throws, naming what is still
    /// outstanding, when the real-time limit runs out.</summary>
    public int Drain(TimeSpan limit, Func<string>? running = null)
    {
        if (!WaitUntilIdle(limit))
            throw new TimeoutException($"gave up after {limit.TotalSeconds:0.#} s of real time waiting for the backend call queue: " +
                                       $"{Volatile.Read(ref _outstanding)} call(s) still queued or running{(running == null ? "" : ", " + running())}");
        return Pump();
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        _worker?.Join(TimeSpan.FromSeconds(10));
        _work.Dispose();
    }

    private BackendReply Run(Func<BackendReply> call)
    {
        try
        {
            return call();
        }
        catch (Exception e)
        {
            _log?.Invoke("error", $"backend call failed: {e.GetType().Name}: {e.Message}");
            return BackendReply.Fail("500", "ClientError", "The call could not be made.");
        }
    }

    private void Work()
    {
        foreach (var (call, callback) in _work.GetConsumingEnumerable())
        {
            _replies.Enqueue((callback, Run(call)));
            if (Interlocked.Decrement(ref _outstanding) == 0)
                lock (_idle) Monitor.PulseAll(_idle);
        }
    }
}
