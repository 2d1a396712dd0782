namespace CatapultKeep.Platform;

/// <summary>
/// Outside services that record what they are told, in one shared journal so the order across
/// services can be checked. Used by tests, and by the game when no data folder is set up.
/// </summary>
public sealed class RecordingServices : IAnalyticsReporter, IAttributionReporter, ISocialSdk
{
    /// <summary>Every call, in order.</summary>
    public List<RecordedEvent> Journal { get; } = [];

    /// <inheritdoc/>
    public bool IsInitialized { get; set; }

    /// <summary>What the next initialisation leaves: initialised or failed.</summary>
    public bool InitializationSucceeds { get; set; } = true;

    /// <summary>Calls <see cref="Initialize"/> completion at once (true) or leaves it to <see cref="CompleteInitialization"/>.</summary>
    public bool CompleteAtOnce { get; set; } = true;

    /// <summary>The visibility callback the SDK was given, so a test can call it.</summary>
    public Action<bool>? VisibilityCallback { get; private set; }

    private Action? _pendingInit;

    /// <inheritdoc/>
    public void ReportEvent(string name, OrderedDictionary<string, object> parameters) =>
        Journal.Add(new RecordedEvent("analytics", name, [.. parameters.Select(p => new KeyValuePair<string, object>(p.Key, p.Value))]));

    /// <inheritdoc/>
    public void Flush() => Journal.Add(new RecordedEvent("analytics.flush", "", []));

    /// <inheritdoc/>
    public void SendEvent(string name, OrderedDictionary<string, string> parameters) =>
        Journal.Add(new RecordedEvent("attribution", name, [.. parameters.Select(p => new KeyValuePair<string, object>(p.Key, p.Value))]));

    /// <inheritdoc/>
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

    /// <summary>Finishes a pending start: runs the callback given to Initialize.</summary>
    public void CompleteInitialization()
    {
        IsInitialized = InitializationSucceeds;
        var callback = _pendingInit;
        _pendingInit = null;
        callback?.Invoke();
    }

    /// <inheritdoc/>
    public void ActivateApp() => Journal.Add(new RecordedEvent("social.activate", "", []));

    /// <inheritdoc/>
    public void LogAppEvent(string name, float? valueToSum, OrderedDictionary<string, object> parameters) =>
        Journal.Add(new RecordedEvent("social", name, [.. parameters.Select(p => new KeyValuePair<string, object>(p.Key, p.Value))]));
}

/// <summary>One recorded call: which service, the event's name and its parameters.</summary>
public sealed record RecordedEvent(string Service, string Name, List<KeyValuePair<string, object>> Parameters);
