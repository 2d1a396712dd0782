using System.Globalization;
using System.Runtime.CompilerServices;
using CatapultKeep.Platform;
using Xunit.Abstractions;

namespace CatapultKeep.Game.Tests.Reliability;

/// <summary>
/// The bot plays level after level in one engine, as a long session would. After every level no
/// exception was caught, the game-wide events hold as many handlers as after the first level, the
/// level just left is collectable, and managed memory does not grow. SOAK_LEVELS sets how many
/// levels (ten by default; the long run in docs/reliability.md used a hundred).
/// </summary>
[Trait("Category", "Slow")]
public sealed class LongPlayTests(ITestOutputHelper output)
{
    /// <summary>Game time allowed for one level, its window and the move to the next.</summary>
    private const double SecondsPerLevel = 900;

    /// <summary>Growth of the live managed heap over the run that still counts as flat.</summary>
    private const long AllowedGrowthBytes = 8 * 1024 * 1024;

    private static int Levels =>
        int.TryParse(Environment.GetEnvironmentVariable("SOAK_LEVELS"), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 10;

    [Fact]
    public void Many_levels_in_one_engine_leak_neither_handlers_nor_objects_nor_memory()
    {
        int levels = Levels;
        var started = DateTime.UtcNow;
        // Each look's music is composed once and kept for the run (a few megabytes each): a
        // bounded cache, not a leak, so it is made before the first measurement.
        foreach (var look in LevelTheme.All)
        {
            _ = MusicClips.For(look.Name);
        }

        using var host = new HeadlessHost(seed: 11);
        var bot = BalanceRunner.StartGame(host.Engine, new InMemoryKeyValueStore(), buyUpgrades: true);
        MakeBoundedLevelCaches(host.Engine);
        (int, int, int, int) firstHandlers = default;
        long firstMemory = 0;
        long lastMemory = 0;
        LeftBehind? previous = null;

        for (int played = 0; played < levels; played++)
        {
            var left = PlayToTheNextLevel(host, bot, played);
            host.StepFrame();
            var due = previous;
            previous = left;

            Assert.Equal(0, host.Engine.ExceptionCount);
            var handlers = Actions.HandlerCounts;
            long memory = CollectedMemory();
            if (played == 0)
            {
                firstHandlers = handlers;
                firstMemory = memory;
            }

            lastMemory = memory;
            // The events that only the level and the HUD hear must hold exactly what they held
            // after the first level; the unit events one handler at most per unit still in the
            // scene (a soldier loaded in the launcher listens too).
            Assert.Equal((firstHandlers.Item2, firstHandlers.Item3), (handlers.EnemyDie, handlers.LevelToStart));
            int units = host.Engine.Scene.FindAll<Unit>(includeInactive: true).Count;
            Assert.True(handlers.MinusTarget <= units && handlers.YouMyTarget <= units, $"{handlers} handlers for {units} units");
            if (due is not null)
            {
                Assert.False(due.AnyAlive(), $"objects of level {played} are still reachable: {due.AliveNames()}");
            }

            output.WriteLine($"level {played + 1} {bot.Results[played]}: heap {memory / 1024} KiB, handlers {handlers}, units {units}, prepared {host.Engine.Scene.PreparedCount}, spares {host.Engine.Scene.SpareInstanceCount}");
        }

        output.WriteLine($"{levels} levels in {(DateTime.UtcNow - started).TotalMinutes:F1} min; heap first {firstMemory / 1024} KiB, last {lastMemory / 1024} KiB; handlers {firstHandlers}");
        Assert.True(lastMemory - firstMemory < AllowedGrowthBytes, $"the heap grew from {firstMemory} to {lastMemory} bytes");
    }

    /// <summary>
    /// Every shipped level template is built once and kept for the next visit, and the launcher's
    /// stock of copies is topped up to the most any level has asked for: both are bounded by the
    /// shipped levels, so they are made before the first measurement (a run of more levels than
    /// there are templates would otherwise count them as growth).
    /// </summary>
    private static void MakeBoundedLevelCaches(Engine engine)
    {
        var map = Map.Instance!;
        for (int index = 0; File.Exists(Path.Combine(LevelTemplateSource.DefaultDirectory, LevelTemplateSource.FileNameFor(index))); index++)
        {
            var template = engine.Templates.Load(LevelTemplateSource.NamePrefix + index.ToString(CultureInfo.InvariantCulture));
            Assert.NotNull(template);
            ShotStock.Prepare(engine, template.GetComponent<CatapultKeep.Game.Level>()!, map);
        }
    }

    private static long CollectedMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>
    /// Plays the level in play to its end and until the bot moves on; its own frame, so that no
    /// local of the caller keeps the old level reachable.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static LeftBehind PlayToTheNextLevel(HeadlessHost host, AutoPlayer bot, int played)
    {
        var level = Map.Instance!.CurrentLevel!;
        Assert.True(host.RunUntil(() => bot.Results.Count > played, SecondsPerLevel), $"level {played + 1} did not end");
        var left = WatchLevel(level);
        Assert.True(host.RunUntil(() => Map.Instance!.CurrentLevel != level, 60), $"level {played + 1} was not replaced");
        return left;
    }

    /// <summary>Weak references to the level's root and a few of its units.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static LeftBehind WatchLevel(Game.Level level)
    {
        var watched = new List<(string Name, WeakReference Ref)> { (level.SceneObject.Name, new WeakReference(level.SceneObject)) };
        var units = new List<Unit>();
        level.SceneObject.GetComponentsInChildren(units, includeInactive: true);
        foreach (var unit in units.Take(3))
        {
            watched.Add((unit.SceneObject.Name, new WeakReference(unit)));
        }

        var ground = level.SceneObject.FindChild("Ground");
        if (ground)
        {
            watched.Add(("Ground", new WeakReference(ground)));
        }

        return new LeftBehind(watched);
    }

    private sealed class LeftBehind(List<(string Name, WeakReference Ref)> watched)
    {
        public bool AnyAlive()
        {
            CollectedMemory();
            return watched.Exists(w => w.Ref.IsAlive);
        }

        public string AliveNames() => string.Join(", ", watched.Where(w => w.Ref.IsAlive).Select(w => w.Name));
    }
}
