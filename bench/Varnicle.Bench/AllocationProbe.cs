/*
 * Counts the runtime's allocation samples by type name for as long as the listener lives. The
 * runtime announces its event source, the listener switches the events on, and each tick then adds
 * one to the shared Types table under its lock.
 */
using System.Diagnostics.Tracing;

namespace Varnicle.Bench;

/// <summary>Samples the runtime's allocation events (one per ~100 KB) to name what a frame allocates.</summary>
public sealed class AllocationProbe : EventListener
{
    public Dictionary<string, int> Types { get; } = [];

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            // Keyword 0x1 selects the GC events, and allocation ticks are raised only at verbose
            // level.
            EnableEvents(eventSource, EventLevel.Verbose, (EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (eventData.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) == true && eventData.Payload is { } payload)
        {
            int i = eventData.PayloadNames!.IndexOf("TypeName");
            string type = i >= 0 ? payload[i]?.ToString() ?? "?" : "?";
            lock (Types)
            {
                Types[type] = Types.GetValueOrDefault(type) + 1;
            }
        }
    }
}
