/*
 * Counts the runtime's allocation tick events by type name while On is set; Dump prints the 25
 * highest counts. A tick is a sample, so the figures rank types and do not count objects.
 */
using System.Diagnostics.Tracing;
namespace BurgerCounter.Desktop;
// Temporary: samples allocations by type name.
public sealed class AllocProbe : EventListener
{
    public static AllocProbe? Instance;
    public bool On;
    public readonly Dictionary<string, long> ByType = new();
    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick")) return;
        var name = e.Payload?[e.PayloadNames!.IndexOf("TypeName")]?.ToString() ?? "?";
        // Events can arrive on different threads, so counting and Dump share this lock.
        lock (ByType) ByType[name] = ByType.GetValueOrDefault(name) + 1;
    }
    public void Dump() { lock (ByType) foreach (var kv in ByType.OrderByDescending(k => k.Value).Take(25)) Console.WriteLine($"ALLOC {kv.Value,6} {kv.Key}"); }
}
