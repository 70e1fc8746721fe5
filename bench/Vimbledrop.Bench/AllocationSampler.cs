/*
 * Listens to the .NET runtime's event source and tallies its allocation tick events by type name
 * while Recording is set. Events may come from more than one thread, so the tally is updated under
 * a lock on the dictionary itself.
 */
using System.Diagnostics.Tracing;

namespace Vimbledrop.Bench;

/// <summary>Counts the runtime's allocation samples (one per ~100 KB) by type while enabled.</summary>
internal sealed class AllocationSampler : EventListener
{
    public readonly Dictionary<string, int> ByType = new();
    public volatile bool Recording;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        // An event without a TypeName field, or with a null one, is counted under "?".
        int i = e.PayloadNames!.IndexOf("TypeName");
        var name = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
        lock (ByType) ByType[name] = ByType.GetValueOrDefault(name) + 1;
    }
}
