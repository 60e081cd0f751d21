/*
 * Turns on the runtime's GC events as soon as their source appears, but tallies type names only
 * while Recording is true. Print then lists the fifteen most frequent names.
 */
using System.Diagnostics.Tracing;

namespace Dustline.Bench;

/// <summary>Counts the runtime's allocation samples (one per ~100 KB) by type name, to say what a benchmark allocates.</summary>
public sealed class AllocationTypes : EventListener
{
    readonly Dictionary<string, int> _counts = new();
    public bool Recording;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: AllocationTick
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        // The payload position is looked up by field name; an event without TypeName is dropped,
        // while a null name is tallied as "?".
        int i = e.PayloadNames!.IndexOf("TypeName");
        if (i < 0) return;
        var name = e.Payload[i] as string ?? "?";
        // Events can arrive on several threads, so tallying and printing share this lock.
        lock (_counts) _counts[name] = _counts.TryGetValue(name, out int n) ? n + 1 : 1;
    }

    public void Print()
    {
        lock (_counts)
            foreach (var kv in _counts.OrderByDescending(k => k.Value).Take(15))
                Console.WriteLine("alloc-sample: " + kv.Value + " " + kv.Key);
    }
}
