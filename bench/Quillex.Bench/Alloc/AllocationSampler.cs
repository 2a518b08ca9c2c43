using System.Diagnostics.Tracing;

namespace Quillex.Bench.Alloc;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB allocated), counted by type name:
/// over a long enough run they show which types the allocated bytes go to.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> _samples = new();
    private bool _on;

    public void Begin() => _on = true;

    public void End() => _on = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        var type = i >= 0 ? e.Payload?[i] as string ?? "?" : "?";
        lock (_samples) _samples[type] = _samples.GetValueOrDefault(type) + 1;
    }

    public void Print(TextWriter to)
    {
        lock (_samples)
            foreach (var (type, n) in _samples.OrderByDescending(kv => kv.Value).Take(40))
                to.WriteLine($"  {n,5}  {type}");
    }
}
