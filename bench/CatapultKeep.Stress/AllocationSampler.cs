using System.Diagnostics.Tracing;

namespace CatapultKeep.Stress;

/// <summary>
/// Which types the measured frames allocate, from the runtime's allocation ticks: one event about
/// every 100 KB allocated, naming the type whose allocation crossed the mark, so the counts are in
/// proportion to bytes. Listens only while enabled, between warm-up and the end of measuring.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    private readonly Dictionary<string, int> _ticks = [];
    private EventSource? _runtime;
    private volatile bool _counting;

    /// <summary>Ticks counted so far, by type name.</summary>
    public IReadOnlyDictionary<string, int> Ticks => _ticks;

    public void Start()
    {
        lock (_ticks)
        {
            _ticks.Clear();
        }

        _counting = true;
        if (_runtime is not null)
        {
            EnableEvents(_runtime, EventLevel.Verbose, GcKeyword);
        }
    }

    public void Stop()
    {
        _counting = false;
        if (_runtime is not null)
        {
            DisableEvents(_runtime);
        }
    }

    /// <summary>The types with the most ticks, with their share of all ticks.</summary>
    public string Top(int count)
    {
        lock (_ticks)
        {
            int total = _ticks.Values.Sum();
            if (total == 0)
            {
                return "no allocation ticks (under 100 KB allocated)";
            }

            return string.Join(", ", _ticks.OrderByDescending(t => t.Value).Take(count).Select(t => $"{t.Key} {100.0 * t.Value / total:F0} %"))
                + $" ({total} ticks)";
        }
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == RuntimeSource)
        {
            _runtime = eventSource;
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (!_counting || eventData.EventName is null || !eventData.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal))
        {
            return;
        }

        int at = eventData.PayloadNames?.IndexOf("TypeName") ?? -1;
        if (at < 0 || eventData.Payload?[at] is not string type)
        {
            return;
        }

        lock (_ticks)
        {
            _ticks[type] = _ticks.GetValueOrDefault(type) + 1;
        }
    }
}
