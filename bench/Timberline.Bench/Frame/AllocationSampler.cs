// Names what a run allocates: listens to the runtime's allocation-tick events (one about every 100 KB allocated,
// carrying the type of the object that crossed the mark) and counts them by type. A few bytes a frame take many
// frames to reach a tick, so the frame benchmark's --trace option runs long for this; it only names types (no
// stacks), which with the part that allocates is enough to find the line.
using System.Diagnostics.Tracing;

namespace Timberline.Bench.Frame;

/// <summary>Counts the runtime's allocation samples by type while it exists.</summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, int> byType = new(StringComparer.Ordinal);
    private volatile bool recording;

    /// <summary>Starts or stops counting (the listener stays attached, so no events are lost while it warms up).</summary>
    public bool Recording
    {
        get => recording;
        set => recording = value;
    }

    /// <summary>The sampled types, most often first.</summary>
    public IReadOnlyList<(string Type, int Samples)> Samples
    {
        get
        {
            lock (byType) return byType.OrderByDescending(p => p.Value).Select(p => (p.Key, p.Value)).ToList();
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!recording || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        if (i < 0 || e.Payload?[i] is not string type) return;
        lock (byType) byType[type] = byType.GetValueOrDefault(type) + 1;
    }
}
