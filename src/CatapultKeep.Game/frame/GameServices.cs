using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>The outside services the game talks to, set up by the host before the game starts.</summary>
public static class GameServices
{
    private static IKeyValueStore? _store;
    private static readonly NullServices s_none = new();

    /// <summary>The key-value store of the saved progress (an in-memory one until the host sets a real one).</summary>
    public static IKeyValueStore Store
    {
        get => _store ??= new InMemoryKeyValueStore();
        set => _store = value;
    }

    /// <summary>The player's settings file (defaults in memory until the host loads the real one).</summary>
    public static SettingsFile Settings { get; set; } = SettingsFile.InMemory();

    public static IAnalyticsReporter Analytics { get; set; } = s_none;

    public static IAttributionReporter Attribution { get; set; } = s_none;

    public static ISocialSdk SocialSdk { get; set; } = s_none;

    /// <summary>
    /// Puts the game's static state back to a fresh start on <paramref name="store"/>: no event
    /// handlers, default settings, recording outside services, the progress read again. Several games played one
    /// after the other in one process (the bot's runs, the tests) start this way.
    /// </summary>
    public static void StartFresh(IKeyValueStore store, RecordingServices? services = null)
    {
        Actions.ClearAll();
        Store = store;
        Settings = SettingsFile.InMemory();
        Controls.Suspended = false;
        UseServices(services ?? new RecordingServices());
        GameStatusHelper.Reset();
        Saves.Load();
    }

    /// <summary>Points all three outside services at one implementation (tests use a recorder).</summary>
    public static void UseServices<T>(T services) where T : IAnalyticsReporter, IAttributionReporter, ISocialSdk
    {
        Analytics = services;
        Attribution = services;
        SocialSdk = services;
    }

    /// <summary>Services that accept everything and keep nothing, until the host sets real ones.</summary>
    private sealed class NullServices : IAnalyticsReporter, IAttributionReporter, ISocialSdk
    {
        public bool IsInitialized { get; private set; }

        public void ReportEvent(string name, OrderedDictionary<string, object> parameters)
        {
        }

        public void Flush()
        {
        }

        public void SendEvent(string name, OrderedDictionary<string, string> parameters)
        {
        }

        public void Initialize(Action onInitialized, Action<bool> onVisibilityChanged)
        {
            IsInitialized = true;
            onInitialized();
        }

        public void ActivateApp()
        {
        }

        public void LogAppEvent(string name, float? valueToSum, OrderedDictionary<string, object> parameters)
        {
        }
    }
}
