/*
 * Listens for the runtime's GC events and adds each allocation tick to a tally of samples and
 * bytes per type. Ticks can arrive on any thread, so the tally and the recording flag are used
 * only under one lock. Start empties the tally; Stop keeps it, so Top can be read afterwards.
 */
using System.Diagnostics.Tracing;

namespace Bench;

/// <summary>
/// Counts the runtime's allocation samples (one about every 100 kB allocated, on any thread) by the type that was
/// being allocated, to tell what the world's garbage is made of.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, (int samples, long bytes)> byType = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private bool recording;

    public void Start()
    {
        lock (gate)
        {
            byType.Clear();
            recording = true;
        }
    }

    public void Stop()
    {
        lock (gate)
        {
            recording = false;
        }
    }

    /// <summary>The types of the most allocated bytes, largest first.</summary>
    public List<(string type, int samples, long bytes)> Top(int count)
    {
        lock (gate)
        {
            return byType.OrderByDescending(p => p.Value.bytes).Take(count).Select(p => (p.Key, p.Value.samples, p.Value.bytes)).ToList();
        }
    }

    /// <summary>
    /// The base constructor already calls this for sources that exist by then, so it must not need
    /// state set in a constructor body.
    /// </summary>
    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            // Allocation ticks are verbose events; a lower level would leave the tally empty.
            EnableEvents(source, EventLevel.Verbose, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // The prefix also matches event names with a version suffix.
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null)
        {
            return;
        }
        // A tick lacking either field still counts as a sample, under "?" or with 0 bytes.
        string type = "?";
        long amount = 0;
        for (int i = 0; i < e.Payload.Count; i++)
        {
            string? name = e.PayloadNames?[i];
            if (name == "TypeName" && e.Payload[i] is string t)
            {
                type = t;
            }
            else if (name == "AllocationAmount64" && e.Payload[i] is ulong a)
            {
                amount = (long)a;
            }
        }
        lock (gate)
        {
            if (!recording)
            {
                return;
            }
            // A new type leaves seen at (0, 0), so its first tick stores one sample.
            byType.TryGetValue(type, out var seen);
            byType[type] = (seen.samples + 1, seen.bytes + amount);
        }
    }
}
