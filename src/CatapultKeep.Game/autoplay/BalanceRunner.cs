using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// Plays levels with the bot, headless, from a fresh progress: single levels with the default
/// upgrades for the balance report and the end-to-end checks, or a long session of level after
/// level for the repeatability checks.
/// </summary>
public static class BalanceRunner
{
    /// <summary>Plays level <paramref name="level"/> (number and template) once with <paramref name="seed"/>; a level that has not ended by <paramref name="maxSeconds"/> of game time counts as not won.</summary>
    public static LevelResult PlayLevel(int level, int seed, double maxSeconds = 600, ReplayArchive? replays = null)
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(nameof(Saves.Level), level);
        store.SetInt(nameof(Saves.Location), level);
        using var host = new HeadlessHost(seed);
        var bot = StartGame(host.Engine, store, buyUpgrades: false, replays);
        double played = 0;
        while (bot.Results.Count == 0 && played < maxSeconds)
        {
            host.StepFrame();
            played += host.FrameSeconds;
        }

        if (bot.Results.Count > 0)
        {
            return bot.Results[0];
        }

        var current = Level.Instance;
        return new LevelResult(level, level, false, (float)played, SceneEntity.Exists(current) ? current.CurrentEnemyCount : 0, SceneEntity.Exists(current) ? current.MaxEnemyCount : 0, bot.Shots);
    }

    /// <summary>
    /// Plays <paramref name="levels"/> levels one after another in one engine from a fresh
    /// progress, the bot buying upgrades as a player would, and notes each level as it ends. Stops
    /// early if a level has not ended after <paramref name="maxSecondsPerLevel"/> of game time.
    /// </summary>
    public static List<SessionLevel> PlaySession(int levels, int seed, double maxSecondsPerLevel = 900, ReplayArchive? replays = null)
    {
        using var host = new HeadlessHost(seed);
        var bot = StartGame(host.Engine, new InMemoryKeyValueStore(), buyUpgrades: true, replays);
        var played = new List<SessionLevel>(levels);
        while (played.Count < levels)
        {
            int index = played.Count;
            if (!host.RunUntil(() => bot.Results.Count > index, maxSecondsPerLevel))
            {
                break;
            }

            var result = bot.Results[index];
            played.Add(new SessionLevel(result, Saves.Coins, host.Engine.Time.FrameCount, SessionLevel.DigestPoses(host.Engine.Scene))
            {
                Bought = [.. bot.Purchases.Where(p => p.Level == result.Level).Select(p => p.Upgrade)],

                // The level's replay is written in the frame it ends, before the bot reads the window.
                Replay = replays is null ? null : host.Engine.FindSystem<LevelReplays>()?.LastWritten,
            });
        }

        return played;
    }

    /// <summary>A fresh game in <paramref name="engine"/> on <paramref name="store"/>, played by the bot; every level recorded into <paramref name="replays"/> when given.</summary>
    public static AutoPlayer StartGame(Engine engine, IKeyValueStore store, bool buyUpgrades, ReplayArchive? replays = null)
    {
        GameServices.StartFresh(store);
        GameBootstrap.RegisterContent(engine);
        var player = new SceneObject("Autoplay") { KeepAcrossLoads = true };
        var bot = player.AddComponent<AutoPlayer>();
        bot.BuyUpgrades = buyUpgrades;
        engine.Scene.Add(player);
        if (replays is not null)
        {
            LevelReplays.Record(engine, replays);
        }

        MainScene.Build(engine);
        return bot;
    }
}
