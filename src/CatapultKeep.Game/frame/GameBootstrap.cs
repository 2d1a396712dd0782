using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>Sets the game up in an engine: its content, its services and the main scene.</summary>
public static class GameBootstrap
{
    /// <summary>The number of level templates shipped.</summary>
    public const int LevelCount = 15;

    /// <summary>
    /// The desktop's one call (with a bot that lingers on level-end windows for <paramref name="autoplayLinger"/> seconds when set): opens the game's store and services in <paramref name="dataDirectory"/>
    /// and starts the game in <paramref name="engine"/>. Dispose the result after the engine has shut down.
    /// </summary>
    public static IDisposable Start(Engine engine, string dataDirectory, float? autoplayLinger = null)
    {
        var session = GameSession.Open(dataDirectory);

        // The progress is read (and its helper object made) before anything else, as the bot's
        // runs and the replays do: the scene is then built in one order, whoever starts it.
        Saves.Touch();
        if (autoplayLinger is { } linger)
        {
            // The bot takes the input before the game is built, as a player at the keys would.
            var player = new SceneObject("Autoplay") { KeepAcrossLoads = true };
            player.AddComponent<AutoPlayer>().WindowReadingSeconds = linger;
            engine.Scene.Add(player);
        }

        // Every level played is kept as a replay in the data folder.
        LevelReplays.Record(engine, ReplayArchive.InDataFolder(dataDirectory));
        session.Start(engine);
        return session;
    }

    /// <summary>
    /// Registers every template of the game: the figures, projectiles and effects built in code
    /// (with the physics layers they need) and the level templates read from the level files.
    /// </summary>
    public static GameContent RegisterContent(Engine engine, string? levelsDirectory = null)
    {
        var content = GameContent.Register(engine);
        engine.Templates.AddSource(new LevelTemplateSource(levelsDirectory ?? LevelTemplateSource.DefaultDirectory, content));
        return content;
    }
}
