using System.Globalization;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Reliability;

/// <summary>
/// Kinematic shapes grouped into one tree entry per body must play every shipped level as the
/// shapes standing in the tree one by one do: launched soldiers landing, units felled into
/// ragdolls, recycled projectiles and their parked bodies over several levels in one engine.
/// </summary>
[Trait("Category", "Slow")]
public sealed class GroupedShapesSessionTests
{
    /// <summary>Seconds of each level compared; GROUPED_LEVEL_SECONDS plays longer.</summary>
    private static int LevelSeconds => Setting("GROUPED_LEVEL_SECONDS", 20);

    /// <summary>Seconds of the session of levels one after another; GROUPED_SESSION_SECONDS plays longer.</summary>
    private static int SessionSeconds => Setting("GROUPED_SESSION_SECONDS", 240);

    /// <summary>Units a side of the crowded battle; GROUPED_BATTLE_SIZE brings more.</summary>
    private static int BattleSize => Setting("GROUPED_BATTLE_SIZE", 60);

    /// <summary>Seconds of the crowded battle; GROUPED_BATTLE_SECONDS plays longer.</summary>
    private static int BattleSeconds => Setting("GROUPED_BATTLE_SECONDS", 30);

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int level = 0; level < 15; level++)
        {
            data.Add(level);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_shipped_level_plays_frame_for_frame_alike_with_kinematic_shapes_grouped_and_not(int level)
    {
        InMemoryKeyValueStore AtLevel()
        {
            var store = new InMemoryKeyValueStore();
            store.SetInt(nameof(Saves.Level), level);
            store.SetInt(nameof(Saves.Location), level);
            return store;
        }

        var grouped = Play(AtLevel(), 11 + level, LevelSeconds, grouped: true, out _);
        var single = Play(AtLevel(), 11 + level, LevelSeconds, grouped: false, out _);
        AssertAlike($"level {level}", grouped, single);
    }

    [Fact]
    public void A_session_of_levels_one_after_another_plays_frame_for_frame_alike_with_kinematic_shapes_grouped_and_not()
    {
        // One engine from a fresh progress: the recycled stones, bombs and arrows and their
        // parked bodies carry over from level to level.
        var grouped = Play(new InMemoryKeyValueStore(), 5, SessionSeconds, grouped: true, out int levels);
        var single = Play(new InMemoryKeyValueStore(), 5, SessionSeconds, grouped: false, out _);
        Assert.True(levels >= 2, $"the session should reach a second level, it ended {levels} levels");
        AssertAlike("session", grouped, single);
    }

    [Fact]
    public void A_crowded_battle_plays_frame_for_frame_alike_with_kinematic_shapes_grouped_and_not()
    {
        // The stress battle's crowd: armies brought in over a second on the first level, fighting
        // to the death (felled units turn to ragdolls among walking ones).
        var grouped = Battle(grouped: true, out int reports);
        var single = Battle(grouped: false, out _);
        Assert.True(reports > 100, $"the battle should be full of contacts, it reported {reports}");
        AssertAlike("battle", grouped, single);
    }

    private static List<string> Battle(bool grouped, out int reports)
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(nameof(Saves.Level), 0);
        store.SetInt(nameof(Saves.Location), 0);
        using var host = new HeadlessHost(9);
        var physics = host.Engine.GetSystem<PhysicsWorld>();
        physics.GroupKinematicShapes = grouped;
        var probe = new ReportDigest();
        physics.ContactProbe = probe;
        BalanceRunner.StartGame(host.Engine, store, buyUpgrades: false);
        Assert.True(host.RunUntil(() => SceneEntity.Exists(Game.Level.Instance), 10), "the level never started");
        int perSide = BattleSize;
        var lines = new List<string>();
        for (int frame = 0; frame < BattleSeconds * 60; frame++)
        {
            if (frame < 60)
            {
                int first = perSide * frame / 60;
                var (soldiers, _) = Battlefield.Deploy(host.Engine, Game.Level.Instance!, first, (perSide * (frame + 1) / 60) - first);
                host.StepFrame();
                Battlefield.Wake(soldiers);
            }
            else
            {
                host.StepFrame();
            }

            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{host.Engine.Time.FrameCount} {physics.DigestContacts():x16} {probe.TakeFrame():x16} {SessionLevel.DigestPoses(host.Engine.Scene):x16} {physics.BodyCount} {physics.ShapeCount}"));
        }

        reports = probe.Count;
        return lines;
    }

    private static List<string> Play(InMemoryKeyValueStore store, int seed, int seconds, bool grouped, out int levelsEnded)
    {
        using var host = new HeadlessHost(seed);
        var physics = host.Engine.GetSystem<PhysicsWorld>();
        physics.GroupKinematicShapes = grouped;
        var probe = new ReportDigest();
        physics.ContactProbe = probe;
        var bot = BalanceRunner.StartGame(host.Engine, store, buyUpgrades: true);
        var lines = new List<string>(seconds * 60);
        for (int frame = 0; frame < seconds * 60; frame++)
        {
            host.StepFrame();
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{host.Engine.Time.FrameCount} {physics.DigestContacts():x16} {probe.TakeFrame():x16} {SessionLevel.DigestPoses(host.Engine.Scene):x16} {physics.BodyCount} {physics.ShapeCount}"));
        }

        levelsEnded = bot.Results.Count;
        return lines;
    }

    private static void AssertAlike(string what, List<string> grouped, List<string> single)
    {
        for (int i = 0; i < grouped.Count; i++)
        {
            Assert.True(single[i] == grouped[i], $"{what} frame {i}: grouped {grouped[i]}, not grouped {single[i]}");
        }
    }

    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.None, CultureInfo.InvariantCulture, out int s) && s > 0 ? s : fallback;
}
