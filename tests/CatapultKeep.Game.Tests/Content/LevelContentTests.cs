/*
 * Checks the shipped level files at three depths: the parsed data, the template built from it, and
 * the level in play. LevelFileReader turns text into level data and refuses mistakes in it,
 * LevelTemplateBuilder refuses what shows up against the registered templates, and a ContentWorld
 * supplies the navigation surface for the walkability check. The tests that compare levels read
 * the files straight from the default directory and depend on their index order.
 */
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Content;

public sealed class LevelContentTests
{
    /// <summary>
    /// A valid level from which the failing cases are made by replacing one piece of text. A
    /// replacement that finds no match leaves the level valid, so a change to the spelling or
    /// spacing here must be repeated in the cases.
    /// </summary>
    private const string Base = """
        {
          "theme": "grass",
          "ground": { "size": [40, 60] },
          "barrier": { "y": -5 },
          "isUseFriend": [true, false, true, false, false, false, false, false, false],
          "castle": { "position": [0, 0, -20] },
          "spawnPoints": { "North": [0, 0, 25] },
          "obstacles": [ { "look": "rock", "position": [5, 0, 5], "size": [2, 2, 2] } ],
          "waves": [ { "typeOfUnit": "EnemyFootman", "EnemisCount": 2, "DelayWave": 3, "DelayCreate": 1, "pointOfSpawn": ["North"] } ]
        }
        """;

    public static TheoryData<int> Levels => [.. Enumerable.Range(0, GameBootstrap.LevelCount)];

    /// <summary>
    /// Each row holds a label, the altered text and the start of the expected message. The ground
    /// of 40 by 60 reaches 20 along X and 30 along Z from the origin, so a spawn point at Z 45, a
    /// castle at X 30 and an obstacle at Z -31 each fall outside it.
    /// </summary>
    public static TheoryData<string, string, string> LookMistakes => new()
    {
        { "unknown theme", Base.Replace("\"grass\"", "\"lava\"", StringComparison.Ordinal), "theme names the look \"lava\"; it must be one of \"grass\", \"snow\", \"desert\", \"night\"" },
        { "unknown obstacle", Base.Replace("\"rock\"", "\"volcano\"", StringComparison.Ordinal), "obstacles[0].look names the look \"volcano\"" },
        { "spawn point off the ground", Base.Replace("[0, 0, 25]", "[0, 0, 45]", StringComparison.Ordinal), "spawnPoints.North lies off the ground" },
        { "castle off the ground", Base.Replace("[0, 0, -20]", "[30, 0, -20]", StringComparison.Ordinal), "castle.position lies off the ground" },
        { "obstacle off the ground", Base.Replace("[5, 0, 5]", "[5, 0, -31]", StringComparison.Ordinal), "obstacles[0].position lies off the ground" },
    };

    [Theory]
    [MemberData(nameof(LookMistakes))]
    public void A_mistake_in_the_levels_look_is_named_with_the_file_and_the_field(string _, string json, string expected)
    {
        var ex = Assert.Throws<ContentFileException>(() => LevelFileReader.Parse("Level_3.json", json));

        // Compares just the beginning, so a row may leave out the tail of a message, as the
        // obstacle row does with the list of allowed looks.
        Assert.StartsWith($"Level_3.json: {expected}", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_wave_of_soldiers_is_refused_only_enemies_come_in_waves()
    {
        using var game = new GameFixture();
        // Parsing accepts the soldier's name, as the reader works on the text alone. The refusal
        // comes from the build, which can look the template up and see that it is not an enemy.
        var data = LevelFileReader.Parse("Level_3.json", Base.Replace("EnemyFootman", "FootmanPhysic", StringComparison.Ordinal));

        var ex = Assert.Throws<ContentFileException>(() => LevelTemplateBuilder.Build(data, "Level_3.json", 3, GameContent.Of(game.Engine)!));

        Assert.Equal("Level_3.json: waves[0].typeOfUnit names the template \"FootmanPhysic\", which is not an enemy.", ex.Message);
    }

    /// <summary>
    /// Inspects the template as loaded, before a copy is in play, so the values are those that a
    /// new level starts with.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_shipped_level_has_its_ground_floor_castle_launcher_and_waves(int index)
    {
        using var game = new GameFixture();
        var engine = game.Engine;
        var template = engine.Templates.Load($"Levels/Level_{index}")!;
        var level = template.GetComponent<Game.Level>()!;

        Assert.NotNull(template.GetComponent<LevelLook>()!.theme);
        var ground = template.FindChild("Ground")!;
        Assert.Equal(GameTags.Ground, ground.Tag);
        Assert.Equal(GameLayers.Of(engine, GameLayers.Ground), ground.Layer);
        Assert.False(ground.GetComponent<BoxCollider>()!.IsTrigger);
        // The barrier must lie more than one unit below the ground's position.
        Assert.True(level.barrier!.Position.Y < ground.Position.Y - 1f);

        var main = template.GetComponentInChildren<MainPoint>()!;
        Assert.Equal(GameContent.Of(engine)!.Stats.CastleHealth, main.health);
        Assert.NotNull(main.SceneObject.GetComponent<BoxCollider>());

        var control = template.GetComponentInChildren<Control>()!;
        // The two checks form a chain from the control to its vertical module to the bullet
        // position, so that turning a parent carries the bullet's starting place along.
        Assert.True(control.verticalModule!.IsChildOf(control.SceneObject));
        Assert.True(control.bulletPosition!.IsChildOf(control.verticalModule));
        Assert.NotNull(control.bulletPosition.GetComponent<Rigidbody>());
        Assert.True(control.defaultForce > 0f);
        var trajectory = template.GetComponentInChildren<Trajectory>()!;
        Assert.NotNull(trajectory.lineRenderer);
        Assert.NotNull(trajectory.Aim!.GetComponent<Aim>());
        // The aim mark is there but not drawn in a freshly loaded template.
        Assert.False(trajectory.Aim.GetComponent<MeshRenderer>()!.Enabled);

        Assert.NotEmpty(level.enemies);
        Assert.All(level.enemies, w =>
        {
            Assert.Equal(GameTags.Enemy, w.typeOfUnit!.Tag);
            Assert.True(w.EnemisCount > 0);
            Assert.NotEmpty(w.pointOfSpawn);
        });
    }

    [Fact]
    public void Every_spawn_point_stands_on_walkable_ground_that_leads_to_the_castle_gate()
    {
        using var world = new ContentWorld();
        var map = Map.Instance!;
        for (int index = 0; index < GameBootstrap.LevelCount; index++)
        {
            // The saved location picks the level that LoadLevel brings in. The frame is stepped
            // before anything is read, and the level, surface and gate are fetched anew in each
            // pass because they belong to the level now in play.
            Saves.Location = index;
            map.LoadLevel();
            world.Host.StepFrame();
            var level = map.CurrentLevel!;
            var surface = world.Engine.GetSystem<NavigationSystem>().Surface!;
            var gate = MainPoint.Instance!.SceneObject.Position;
            // The gate's position is lowered to ground height and moved to the nearest walkable
            // point within three units, since the castle's own place need not be walkable.
            Assert.True(surface.TryGetNearestPoint(gate with { Y = surface.GroundHeight }, 3f, out var beforeGate), $"Level_{index}: no ground before the gate");

            foreach (var point in level.SceneObject.FindChild("SpawnPoints")!.Children)
            {
                Assert.True(surface.IsWalkable(point.Position), $"Level_{index}: {point.Name} is not on walkable ground");
                // Standing on walkable ground is not enough, as a spawn point could sit on an
                // island cut off from the gate.
                Assert.True(surface.AreConnected(point.Position, beforeGate), $"Level_{index}: {point.Name} has no way to the gate");
            }
        }
    }

    [Fact]
    public void The_soldier_kinds_are_unlocked_step_by_step_and_the_stone_is_always_there()
    {
        var levels = Enumerable.Range(0, GameBootstrap.LevelCount)
            .Select(i => LevelFileReader.Read(Path.Combine(LevelTemplateSource.DefaultDirectory, LevelTemplateSource.FileNameFor(i))))
            .ToList();

        // The flags line up with the nine entries of the projectile list, so the first level
        // offers index 0, the footman, and index 2, the stone.
        Assert.Equal([true, false, true, false, false, false, false, false, false], levels[0].IsUseFriend);
        Assert.All(levels, l => Assert.True(l.IsUseFriend[2]));
        for (int i = 1; i < levels.Count; i++)
        {
            for (int kind = 0; kind < 9; kind++)
            {
                // Reads as an implication: a kind offered by the level before must be offered here
                // too. Earlier true and now false fails, while earlier false passes either way.
                Assert.True(!levels[i - 1].IsUseFriend[kind] || levels[i].IsUseFriend[kind], $"Level_{i} takes away kind {kind}");
            }
        }

        // The loop plays templates 10 to 14 again and again: they offer every kind.
        Assert.All(levels.Skip(10), l => Assert.All(l.IsUseFriend, Assert.True));
    }

    [Fact]
    public void The_levels_come_in_four_looks_grow_from_a_gentle_start_and_send_enemies_from_the_sides()
    {
        var levels = Enumerable.Range(0, GameBootstrap.LevelCount)
            .Select(i => LevelFileReader.Read(Path.Combine(LevelTemplateSource.DefaultDirectory, LevelTemplateSource.FileNameFor(i))))
            .ToList();
        int Total(LevelData l) => l.Waves.Sum(w => w.EnemisCount);

        // Sorted by name before the comparison, so the order in which the levels use the looks
        // does not matter.
        Assert.Equal(["desert", "grass", "night", "snow"], levels.Select(l => l.Theme).Distinct().Order());
        // Runs one way: night and snow need custom fog, and the other looks may have it or not.
        Assert.All(levels.Where(l => l.Theme is "night" or "snow"), l => Assert.True(l.IsCustomFog));
        // The first level must have the lowest enemy total, though another level may equal it.
        Assert.Equal(levels.Min(Total), Total(levels[0]));
        Assert.All(levels[0].Waves, w => Assert.Equal("EnemyFootman", w.TypeOfUnit));
        // With 10 enemies in the first level, for example, the level at index 14 would need at
        // least 51.
        Assert.True(Total(levels[14]) > 5 * Total(levels[0]));
        // Half the width is 0.5, so such a point lies in the outer part of one side: on ground 40
        // wide it is more than 14 units from the middle, with the edge at 20.
        Assert.Contains(levels, l => l.SpawnPoints.Any(p => MathF.Abs(p.Position.X) > l.GroundSize.X * 0.35f));
        Assert.Equal(15, levels.Select(l => l.Name).Distinct().Count());
    }
}
