/*
 * Subscribes to the runtime's own event source and adds each sampled allocation to Bytes under its
 * type name. Samples are dropped until On is set, and readers must lock Bytes, as events can
 * arrive on other threads.
 */
using System.Diagnostics.Tracing;
/// <summary>Samples allocations by type (one event per ~100 KB) while enabled.</summary>
internal sealed class AllocTypes : EventListener
{
    public readonly Dictionary<string, long> Bytes = [];
    public bool On;
    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Matched by prefix because the runtime appends a version suffix to the event name.
        if (!On || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        var name = (string?)e.Payload?[e.PayloadNames!.IndexOf("TypeName")] ?? "?";
        var amount = System.Convert.ToInt64(e.Payload![e.PayloadNames!.IndexOf("AllocationAmount64")], System.Globalization.CultureInfo.InvariantCulture);
        lock (Bytes) Bytes[name] = Bytes.GetValueOrDefault(name) + amount;
    }
}
