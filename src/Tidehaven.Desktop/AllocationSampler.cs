using System.Diagnostics.Tracing;

namespace Tidehaven.Desktop;

/// <summary>
/// Listens, inside the process, to the runtime's allocation samples (one about every 100 KB allocated, naming
/// the type that crossed the mark), so a benchmark can say which types its frames allocate most without an
/// outside profiler. Sampled: a type's share is right over many frames, not per object.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    const EventKeywords GcKeyword = (EventKeywords)0x1;

    readonly object gate = new();
    readonly Dictionary<string, long> bytesByType = new();
    bool listening;

    public void Start()
    {
        lock (gate) { bytesByType.Clear(); listening = true; }
    }

    public void Stop()
    {
        lock (gate) listening = false;
    }

    /// <summary>Samples again, adding to what was sampled before the last <see cref="Stop"/>.</summary>
    public void Resume()
    {
        lock (gate) listening = true;
    }

    /// <summary>The most allocated types of the sampled span, most first, with their sampled bytes.</summary>
    public List<(string type, long bytes)> Top(int count)
    {
        lock (gate) return bytesByType.OrderByDescending(p => p.Value).Take(count).Select(p => (p.Key, p.Value)).ToList();
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeSource) EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
        string type = "?";
        long amount = 0;
        for (int i = 0; i < e.PayloadNames.Count; i++)
        {
            var value = e.Payload?[i];
            switch (e.PayloadNames[i])
            {
                case "TypeName": type = value as string ?? "?"; break;
                case "AllocationAmount64": amount = Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture); break;
                case "AllocationAmount" when amount == 0: amount = Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture); break;
            }
        }
        lock (gate)
        {
            if (!listening) return;
            bytesByType[type] = bytesByType.GetValueOrDefault(type) + amount;
        }
    }
}
