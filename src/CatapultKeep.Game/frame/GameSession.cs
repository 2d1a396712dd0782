using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// Everything one run of the game holds open: the progress store and the outside services in the
/// data folder. The desktop opens it before the first frame and disposes it after the last.
/// </summary>
public sealed class GameSession : IDisposable
{
    private GameSession(string dataDirectory, SqliteKeyValueStore store)
    {
        DataDirectory = dataDirectory;
        Store = store;
    }

    public string DataDirectory { get; }

    public SqliteKeyValueStore Store { get; }

    /// <summary>What the player should be told about the progress and settings files, or null.</summary>
    public string? StartupNotice => (Store.OpenReport.PlayerMessage, GameServices.Settings.Notice) switch
    {
        ({ } store, { } settings) => store + " " + settings,
        (var store, var settings) => store ?? settings,
    };

    /// <summary>Opens the store and the local outside services in <paramref name="dataDirectory"/> and hands them to the game.</summary>
    public static GameSession Open(string dataDirectory)
    {
        var store = SqliteKeyValueStore.Open(DataFolder.StorePath(dataDirectory));
        GameServices.Store = store;
        TakeOldEffectsVolume(store, GameServices.Settings);
        GameServices.Analytics = new LocalAnalyticsReporter(new JsonLinesEventFile(Path.Combine(dataDirectory, "analytics.jsonl")));
        GameServices.Attribution = new LocalAttributionReporter(new JsonLinesEventFile(Path.Combine(dataDirectory, "attribution.jsonl")));
        GameServices.SocialSdk = new LocalSocialSdk(new JsonLinesEventFile(Path.Combine(dataDirectory, "social.jsonl")));
        return new GameSession(dataDirectory, store);
    }

    /// <summary>Sets the game up in <paramref name="engine"/>: content, main scene, and any notice about the store.</summary>
    public void Start(Engine engine)
    {
        try
        {
            GameBootstrap.RegisterContent(engine);
        }
        catch (ContentFileException ex)
        {
            // Without its stats table no level can be built: every load says why in the level
            // error window, as a damaged level file does, and the saved progress is left alone.
            Log.Error($"The game's content cannot be used: {ex.Message}");
            engine.Templates.AddSource(new UnusableContentSource(ex.Message));
        }

        MainScene.Build(engine);
        if (StartupNotice is { } notice)
        {
            Log.Warning(notice);
            var bar = NoticeBar.Instance;
            if (SceneEntity.Exists(bar))
            {
                bar.Show(notice);
            }
        }
    }

    public void Dispose() => Store.Dispose();

    /// <summary>
    /// The effects volume used to be kept in the progress store; a first settings file takes it
    /// from there, so a player's choice survives the move.
    /// </summary>
    internal static void TakeOldEffectsVolume(IKeyValueStore store, SettingsFile settings)
    {
        if (settings.WasCreated && store.HasKey(EffectsVolume.OldStoreKey))
        {
            float volume = store.GetFloat(EffectsVolume.OldStoreKey, 1f);
            settings.Values.Audio.EffectsVolume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
            settings.Save();
        }
    }
}
