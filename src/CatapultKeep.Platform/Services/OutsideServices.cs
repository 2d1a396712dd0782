namespace CatapultKeep.Platform;

/// <summary>An analytics reporter: named events with parameters, buffered until flushed.</summary>
public interface IAnalyticsReporter
{
    void ReportEvent(string name, OrderedDictionary<string, object> parameters);

    /// <summary>Sends the buffered events now.</summary>
    void Flush();
}

/// <summary>An attribution reporter: named events with text parameters.</summary>
public interface IAttributionReporter
{
    void SendEvent(string name, OrderedDictionary<string, string> parameters);
}

/// <summary>A social SDK: initialisation with callbacks, app activation and app events.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; <paramref name="onInitialized"/> runs when it is done (or failed), <paramref name="onVisibilityChanged"/> when its own screens hide (false) or show (true) the game.</summary>
    void Initialize(Action onInitialized, Action<bool> onVisibilityChanged);

    void ActivateApp();

    void LogAppEvent(string name, float? valueToSum, OrderedDictionary<string, object> parameters);
}
