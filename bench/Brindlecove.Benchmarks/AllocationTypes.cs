/*
 * Counts the runtime's allocation samples by type name while the restaurant fixture runs, then
 * prints the types, most sampled first. The listener is created after the fixture, so building the
 * restaurant is not sampled.
 */
using System.Diagnostics.Tracing;

namespace Brindlecove.Benchmarks;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB) by type over many restaurant frames: a rough
/// picture of what the frame allocates, spawns included.
/// </summary>
public sealed class AllocationTypes : EventListener
{
    /// <summary>
    /// Guarded by its own lock, since events can arrive on another thread. The initializer runs
    /// before the base constructor, which may already call OnEventSourceCreated.
    /// </summary>
    private readonly Dictionary<string, int> _samples = new();

    public static void Run(int frames)
    {
        using var fixture = RestaurantFixture.Create();
        using var listener = new AllocationTypes();
        for (var i = 0; i < frames; i++)
        {
            fixture.Frame();
        }

        // Leaves time for samples still being delivered before the counts are read.
        Thread.Sleep(2000);
        lock (listener._samples)
        {
            foreach (var (type, count) in listener._samples.OrderByDescending(p => p.Value))
            {
                Console.WriteLine($"{count,6} {type}");
            }
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Matched by prefix because the runtime adds a version suffix to the event's name.
        if (e.EventName is not null && e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) && e.Payload is { } payload)
        {
            var index = e.PayloadNames!.IndexOf("TypeName");
            var type = index >= 0 ? payload[index]?.ToString() ?? "?" : "?";
            lock (_samples)
            {
                _samples[type] = _samples.GetValueOrDefault(type) + 1;
            }
        }
    }
}
