using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Rotorstrike.Bench;

/// <summary>
/// Counts the runtime's allocation ticks (one about every 100 KB allocated) by type name while
/// <see cref="Recording"/> is on. Ticks arrive late on the runtime's dispatch thread, so each is
/// kept or dropped by its timestamp against the recording window.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly ConcurrentQueue<(DateTime At, string Type, long Bytes)> _ticks = new();
    private DateTime _from = DateTime.MaxValue, _to = DateTime.MaxValue;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        string type = "?";
        long bytes = 0;
        for (int i = 0; i < e.Payload.Count; i++)
        {
            switch (e.PayloadNames?[i])
            {
                case "TypeName": type = e.Payload[i] as string ?? "?"; break;
                case "AllocationAmount64": bytes = Convert.ToInt64(e.Payload[i]); break;
            }
        }
        _ticks.Enqueue((e.TimeStamp.ToUniversalTime(), type, bytes));
    }

    public void Begin() { _ticks.Clear(); _from = DateTime.UtcNow; _to = DateTime.MaxValue; }

    public void End() => _to = DateTime.UtcNow;

    /// <summary>Estimated bytes per type inside the window, largest first.</summary>
    public List<(string Type, int Ticks, long Bytes)> Results()
    {
        // Give the dispatch thread time to hand over the last ticks of the window.
        Thread.Sleep(1500);
        var byType = new Dictionary<string, (int Ticks, long Bytes)>();
        foreach (var (at, type, bytes) in _ticks)
        {
            if (at < _from || at > _to) continue;
            byType.TryGetValue(type, out var t);
            byType[type] = (t.Ticks + 1, t.Bytes + bytes);
        }
        return byType.Select(kv => (kv.Key, kv.Value.Ticks, kv.Value.Bytes)).OrderByDescending(x => x.Bytes).ToList();
    }
}
