using System.Diagnostics.Tracing;

namespace Avtopark.Bench;

/// <summary>
/// Which types the process allocates most, from the runtime's allocation samples (one about every 100 KB
/// allocated): the benches' <c>--allocations</c> prints them for the measured frames, to find what a frame
/// allocates that it need not.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, long> bytes = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private volatile bool on;

    public void Start() => on = true;

    public void Stop() => on = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The runtime's GC keyword at the verbose level carries the allocation samples.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int typeAt = e.PayloadNames?.IndexOf("TypeName") ?? -1, amountAt = e.PayloadNames?.IndexOf("AllocationAmount64") ?? -1;
        if (typeAt < 0) return;
        string type = e.Payload[typeAt] as string ?? "?";
        long amount = amountAt >= 0 && e.Payload[amountAt] is ulong a ? (long)a : 100_000;
        lock (gate) bytes[type] = bytes.GetValueOrDefault(type) + amount;
    }

    public void Print(int top = 15)
    {
        lock (gate)
        {
            Console.WriteLine("  allocated most (sampled, MB): " + (bytes.Count == 0 ? "nothing sampled" : ""));
            foreach (var (type, n) in bytes.OrderByDescending(kv => kv.Value).Take(top))
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"    {n / 1e6,8:0.0}  {type}"));
        }
    }
}
