using System.Collections.Concurrent;

namespace BurgerCounter.Client;

/// <summary>
/// Queued calls run one after another on one worker thread, in the order queued. Their replies wait
/// until <see cref="Pump"/>, which the game calls once per frame on its main thread: callbacks run only
/// inside Pump, so game code never runs on the worker.
/// </summary>
public sealed class BackendCallQueue : IDisposable
{
    private readonly BlockingCollection<(Func<BackendReply> Call, Action<BackendReply>? Callback)> _work = new();
    private readonly ConcurrentQueue<(Action<BackendReply>? Callback, BackendReply Reply)> _replies = new();
    private readonly Action<string, string>? _log;
    private readonly Thread _worker;
    private int _outstanding; // queued or running

    public BackendCallQueue(Action<string, string>? log = null)
    {
        _log = log;
        _worker = new Thread(Work) { IsBackground = true, Name = "Backend call queue" };
        _worker.Start();
    }

    /// <summary>Calls queued or running, plus replies not yet pumped.</summary>
    public int PendingCount => Volatile.Read(ref _outstanding) + _replies.Count;

    public void Enqueue(Func<BackendReply> call, Action<BackendReply>? callback)
    {
        ArgumentNullException.ThrowIfNull(call);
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

    /// <summary>Blocks until every queued call has run (its reply may still wait for Pump).</summary>
    public bool WaitUntilIdle(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (Volatile.Read(ref _outstanding) > 0)
        {
            if (DateTime.UtcNow >= deadline) return false;
            Thread.Sleep(1);
        }
        return true;
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        _worker.Join(TimeSpan.FromSeconds(10));
        _work.Dispose();
    }

    private void Work()
    {
        foreach (var (call, callback) in _work.GetConsumingEnumerable())
        {
            BackendReply reply;
            try
            {
                reply = call();
            }
            catch (Exception e)
            {
                _log?.Invoke("error", $"backend call failed: {e.GetType().Name}: {e.Message}");
                reply = BackendReply.Fail("500", "ClientError", "The call could not be made.");
            }
            _replies.Enqueue((callback, reply));
            Interlocked.Decrement(ref _outstanding);
        }
    }
}
