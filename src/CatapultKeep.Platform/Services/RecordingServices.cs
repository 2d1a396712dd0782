namespace CatapultKeep.Platform;

/// <summary>
/// Outside services that record what they are told, in one shared journal so the order across
/// services can be checked. Used by tests, and by the game when no data folder is set up.
/// </summary>
public sealed class RecordingServices : IAnalyticsReporter, IAttributionReporter, ISocialSdk
{
    public List<RecordedEvent> Journal { get; } = [];

    public bool IsInitialized { get; set; }

    /// <summary>What the next initialisation leaves: initialised or failed.</summary>
    public bool InitializationSucceeds { get; set; } = true;

    /// <summary>Calls <see cref="Initialize"/> completion at once (true) or leaves it to <see cref="CompleteInitialization"/>.</summary>
    public bool CompleteAtOnce { get; set; } = true;

    public Action<bool>? VisibilityCallback { get; private set; }

    private Action? _pendingInit;

    public void ReportEvent(string name, OrderedDictionary<string, object> parameters) =>
        Journal.Add(new RecordedEvent("analytics", name, [.. parameters.Select(p => new KeyValuePair<string, object>(p.Key, p.Value))]));

    public void Flush() => Journal.Add(new RecordedEvent("analytics.flush", "", []));

    public void SendEvent(string name, OrderedDictionary<string, string> parameters) =>
        Journal.Add(new RecordedEvent("attribution", name, [.. parameters.Select(p => new KeyValuePair<string, object>(p.Key, p.Value))]));

    public void Initialize(Action onInitialized, Action<bool> onVisibilityChanged)
    {
        Journal.Add(new RecordedEvent("social.init", "", []));
        VisibilityCallback = onVisibilityChanged;
        _pendingInit = onInitialized;
        if (CompleteAtOnce)
        {
            CompleteInitialization();
        }
    }

    public void CompleteInitialization()
    {
        IsInitialized = InitializationSucceeds;
        var callback = _pendingInit;
        _pendingInit = null;
        callback?.Invoke();
    }

    public void ActivateApp() => Journal.Add(new RecordedEvent("social.activate", "", []));

    public void LogAppEvent(string name, float? valueToSum, OrderedDictionary<string, object> parameters) =>
        Journal.Add(new RecordedEvent("social", name, [.. parameters.Select(p => new KeyValuePair<string, object>(p.Key, p.Value))]));
}

public sealed record RecordedEvent(string Service, string Name, List<KeyValuePair<string, object>> Parameters);
