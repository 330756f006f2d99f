/*
 * Counts the runtime's allocation tick events per type name while On is set, so a caller can
 * switch it on for chosen frames and print the tally afterwards.
 */
using System.Diagnostics.Tracing;

namespace DigitRun.Bench;

/// <summary>The runtime's allocation samples (one about every 100 KB) by type name, to tell what a frame allocates.</summary>
public sealed class AllocationSampler : EventListener
{
    public readonly Dictionary<string, int> Types = new();
    public volatile bool On;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // Allocation ticks are raised only at verbose level.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") { EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Matched by prefix because the runtime appends a version suffix to the event name.
        if (!On || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick") || e.Payload is null) { return; }
        int i = e.PayloadNames!.IndexOf("TypeName");
        string type = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
        // Events can arrive on a different thread from the one calling ToString, so both take this
        // lock.
        lock (Types) { Types[type] = Types.GetValueOrDefault(type) + 1; }
    }

    public override string ToString()
    {
        lock (Types) { return string.Join(", ", Types.OrderByDescending(t => t.Value).Select(t => $"{t.Key} x{t.Value}")); }
    }
}
