using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// Plays single levels with the bot, headless, from a fresh progress (default upgrades): the
/// balance report and the end-to-end checks use it.
/// </summary>
public static class BalanceRunner
{
    /// <summary>Plays level <paramref name="level"/> (number and template) once with <paramref name="seed"/>; a level that has not ended by <paramref name="maxSeconds"/> of game time counts as not won.</summary>
    public static LevelResult PlayLevel(int level, int seed, double maxSeconds = 600)
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(nameof(Saves.Level), level);
        store.SetInt(nameof(Saves.Location), level);
        using var host = new HeadlessHost(seed);
        var bot = StartGame(host.Engine, store, buyUpgrades: false);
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
        return new LevelResult(level, level, false, (float)played, current ? current!.CurrentEnemyCount : 0, current ? current!.MaxEnemyCount : 0, bot.Shots);
    }

    /// <summary>A fresh game in <paramref name="engine"/> on <paramref name="store"/>, played by the bot.</summary>
    public static AutoPlayer StartGame(Engine engine, IKeyValueStore store, bool buyUpgrades)
    {
        GameServices.StartFresh(store);
        GameBootstrap.RegisterContent(engine);
        var player = new SceneObject("Autoplay") { KeepAcrossLoads = true };
        var bot = player.AddComponent<AutoPlayer>();
        bot.BuyUpgrades = buyUpgrades;
        engine.Scene.Add(player);
        MainScene.Build(engine);
        return bot;
    }
}
