/*
 * Creates one meter with its instruments when constructed, then feeds them in two ways. Counters
 * and the latency histogram are pushed: Call and OperatorCall take a finished reply with its
 * elapsed time, so they can run only once the outcome is known. Session lookups and the Redis
 * state are pulled instead, through callbacks that read the service whenever metrics are
 * collected. Both call methods share the same call counter and histogram, kept apart by the
 * operation label.
 */
using System.Diagnostics.Metrics;
using System.Reflection;
using BurgerCounter.Client;
using BurgerCounter.Service;

namespace BurgerCounter.Server;

/// <summary>
/// The server's own metrics, beside ASP.NET Core's, the runtime's and Npgsql's (its connection pool): calls by
/// operation with their status and error code, call latency by operation, sign-ins, saves and rank writes, the
/// session memory's hits and misses and whether Redis is connected. Operation names are the protocol's own; any
/// other name a caller sends counts as "unknown", so a caller cannot grow the label set.
/// </summary>
internal sealed class ServerMetrics
{
    public const string MeterName = "BurgerCounter.Server";

    private readonly HashSet<string> _operations;
    private readonly Counter<long> _calls;
    private readonly Histogram<double> _duration;
    private readonly Counter<long> _signIns;
    private readonly Counter<long> _saves;
    private readonly Counter<long> _rankWrites;

    public ServerMetrics(IMeterFactory meters, BackendService service)
    {
        // Reflection gathers the public constants declared on BackendOperations, so a new
        // operation gets its own label without a change here. The cast needs them all to be
        // strings: a constant of another type would make this constructor throw.
        _operations = [.. typeof(BackendOperations).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!)];
        var meter = meters.Create(MeterName);
        _calls = meter.CreateCounter<long>("bc.calls", "{call}", "Game and operator calls answered, by operation, status and error code");
        // Boundaries are in seconds, matching TotalSeconds below: a 3 ms call falls in the bucket
        // up to 0.005, and one over 5 s in the open last bucket.
        _duration = meter.CreateHistogram("bc.call.duration", "s", "Time to answer a call, by operation",
            advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5] });
        _signIns = meter.CreateCounter<long>("bc.sign_ins", "{sign-in}", "Successful sign-ins, by kind and whether the account is new");
        _saves = meter.CreateCounter<long>("bc.saves", "{save}", "Successful saves of player rows");
        _rankWrites = meter.CreateCounter<long>("bc.rank_writes", "{write}", "Successful rank score writes");
        meter.CreateObservableCounter("bc.session_cache.hits", () => service.SessionLookups.Hits, "{lookup}", "Sessions found in this process's memory");
        meter.CreateObservableCounter("bc.session_cache.misses", () => service.SessionLookups.Misses, "{lookup}", "Sessions read from the database");
        // A null RedisConnected yields an empty array, so no sample is reported rather than a
        // misleading 0.
        meter.CreateObservableGauge("bc.redis.connected", () => service.RedisConnected is { } up ? new[] { new Measurement<int>(up ? 1 : 0) } : [], "1",
            "1 while the leaderboards' Redis is connected, 0 while it is not (no value without Redis)");
    }

    public void Call(string operation, BackendReply reply, TimeSpan elapsed)
    {
        // The match is case-sensitive, so a known name in other casing also becomes "unknown".
        var known = _operations.Contains(operation) ? operation : "unknown";
        _calls.Add(1, new("operation", known), new("status", reply.StatusCode), new("error", reply.ErrorCode));
        _duration.Record(elapsed.TotalSeconds, new KeyValuePair<string, object?>("operation", known));
        // Failed calls are already in the count and latency above; only successes go on to the
        // counters below.
        if (!reply.IsSuccess) return;
        switch (operation)
        {
            case BackendOperations.GuestSignIn or BackendOperations.FederatedSignIn:
                // Anything but a JSON true, including a missing body or property, is recorded as
                // false.
                _signIns.Add(1, new("kind", operation == BackendOperations.GuestSignIn ? "guest" : "federated"),
                    new("new_account", reply.Body?["isNewAccount"] is { } n && n.GetValueKind() == System.Text.Json.JsonValueKind.True));
                break;
            // Adds one per call, however many rows a transaction writes.
            case BackendOperations.TransactionWrite or BackendOperations.InsertRow:
                _saves.Add(1);
                break;
            case BackendOperations.UpdateRankScore:
                _rankWrites.Add(1);
                break;
        }
    }

    public void OperatorCall(string command, BackendReply reply, TimeSpan elapsed)
    {
        // The prefix separates operator commands from game operations; an unlisted command becomes
        // "admin/unknown".
        var name = "admin/" + (BackendService.OperatorCommandNames.Contains(command) ? command : "unknown");
        _calls.Add(1, new("operation", name), new("status", reply.StatusCode), new("error", reply.ErrorCode));
        _duration.Record(elapsed.TotalSeconds, new KeyValuePair<string, object?>("operation", name));
    }
}
