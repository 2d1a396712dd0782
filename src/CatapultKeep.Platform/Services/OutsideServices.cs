namespace CatapultKeep.Platform;

/// <summary>An analytics reporter: named events with parameters, buffered until flushed.</summary>
public interface IAnalyticsReporter
{
    /// <summary>Reports one event with its parameters.</summary>
    void ReportEvent(string name, OrderedDictionary<string, object> parameters);

    /// <summary>Sends the buffered events now.</summary>
    void Flush();
}

/// <summary>An attribution reporter: named events with text parameters.</summary>
public interface IAttributionReporter
{
    /// <summary>Sends one event with its parameters.</summary>
    void SendEvent(string name, OrderedDictionary<string, string> parameters);
}

/// <summary>A social SDK: initialisation with callbacks, app activation and app events.</summary>
public interface ISocialSdk
{
    /// <summary>Whether the SDK has finished starting.</summary>
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; <paramref name="onInitialized"/> runs when it is done (or failed), <paramref name="onVisibilityChanged"/> when its own screens hide (false) or show (true) the game.</summary>
    void Initialize(Action onInitialized, Action<bool> onVisibilityChanged);

    /// <summary>Tells the SDK the app came to the front.</summary>
    void ActivateApp();

    /// <summary>Logs one app event, with an optional value to add up.</summary>
    void LogAppEvent(string name, float? valueToSum, OrderedDictionary<string, object> parameters);
}
