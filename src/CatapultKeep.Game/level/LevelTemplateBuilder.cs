using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// Turns a checked level file into a level template: the root with its <see cref="Level"/>, its
/// look and its walkable surface; the ground; the floor marker below it; the spawn points; the
/// obstacles; the castle with its main point and launcher, the flight-path line and the aim
/// marker; and the waves.
/// </summary>
public static class LevelTemplateBuilder
{
    /// <summary>How much small ground cover a level scatters over its field.</summary>
    private const int CoverCount = 70;

    public static SceneObject Build(LevelData data, string fileName, int index, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(content);
        var engine = content.Engine;
        var theme = LevelTheme.Find(data.Theme)
            ?? throw new ContentFileException(fileName, "theme", $"names the look \"{data.Theme}\", which does not exist");
        var kit = new SceneryKit(theme);

        var root = new SceneObject($"Level_{index}");
        var level = root.AddComponent<Level>();
        level.isCustomFog = data.IsCustomFog;
        level.isUseFriend = [.. data.IsUseFriend];
        var look = root.AddComponent<LevelLook>();
        look.theme = theme;

        // The level's own sky holder: empty, the look's sky shows; from level 16 on the changer
        // fills it with a random sky at every load, and the camera draws it over the look's.
        var sky = Child(root, "Sky", Vector3.Zero);
        sky.AddComponent<Skybox>();
        sky.AddComponent<SkyChanger>();
        var navigation = root.AddComponent<LevelNavigation>();
        navigation.ground = Scenery.Ground(root, kit, engine, data.GroundSize, data.GroundHeight, withLowland: false);
        var footprints = new List<Footprint>();

        // The floor: whatever drops below its height is gone (it lies below the field's edge).
        var barrier = Child(root, "Barrier", new Vector3(0f, data.BarrierHeight, 0f));
        level.barrier = barrier;

        // The level file always names a castle; a level built in code without one has no main point and no launcher.
        Vector3? gate = null;
        Control? control = null;
        if (data.Castle is { } castleData)
        {
            var castle = CastleFigure.Build(root, kit, content.Palette, castleData, content.Stats.CastleHealth);
            control = LauncherRig.Wire(root, castle, content.Stats.Launcher, content.Palette, engine, kit);
            navigation.blockers.Add(castle.Castle);
            footprints.Add(CastleFigure.Footprint(castleData));
            gate = castle.MainPoint.SceneObject.Position with { Y = data.GroundHeight };
            (look.cameraPosition, look.cameraTarget) = CameraFraming.For(castleData.Position, castleData.RotationY);
            look.cameraFieldOfView = CameraFraming.FieldOfView;
        }

        var spawnRoot = Child(root, "SpawnPoints", Vector3.Zero);
        var spawnPoints = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var scenery = Child(root, "Scenery", Vector3.Zero);
        int p = 0;
        foreach (var spawn in data.SpawnPoints)
        {
            spawnPoints[spawn.Name] = Child(spawnRoot, spawn.Name, spawn.Position);
            if (gate is { } from)
            {
                Scenery.Path(scenery, kit, from, spawn.Position with { Y = data.GroundHeight }, 2.2f, p++);
            }
        }

        var obstacleRoot = Child(root, "Obstacles", Vector3.Zero);
        int o = 0;
        foreach (var obstacle in data.Obstacles)
        {
            Scenery.Obstacle(obstacleRoot, kit, obstacle.Look, obstacle.Position, obstacle.Size, obstacle.RotationY, o++);
            footprints.Add(new Footprint(obstacle.Position, obstacle.Size, obstacle.RotationY));
        }

        // The surface is cut around every static box under these: the obstacles and the castle.
        navigation.blockers.Add(obstacleRoot);
        Scenery.Cover(scenery, kit, data.GroundSize, data.GroundHeight, index, footprints, CoverCount);
        Horizon.Build(scenery, kit, data.GroundSize, data.GroundHeight, index);

        for (int w = 0; w < data.Waves.Count; w++)
        {
            var wave = data.Waves[w];
            string field = $"waves[{w}].typeOfUnit";
            if (wave.TypeOfUnit.StartsWith(LevelTemplateSource.NamePrefix, StringComparison.Ordinal))
            {
                // Building a level here would build this level's waves again, without end.
                throw new ContentFileException(fileName, field, $"names the level \"{wave.TypeOfUnit}\"; a wave needs an enemy unit");
            }

            SceneObject? unit;
            try
            {
                unit = engine.Templates.Load(wave.TypeOfUnit);
            }
            catch (TemplateLoadException ex)
            {
                throw new ContentFileException(fileName, field, $"names the template \"{wave.TypeOfUnit}\", which cannot be loaded: {ex.Message}");
            }

            if (!SceneEntity.Exists(unit))
            {
                throw new ContentFileException(fileName, field, $"names the template \"{wave.TypeOfUnit}\", which does not exist");
            }

            if (unit.Tag != GameTags.Enemy)
            {
                throw new ContentFileException(fileName, field, $"names the template \"{wave.TypeOfUnit}\", which is not an enemy");
            }

            level.enemies.Add(new Level.Enemies
            {
                typeOfUnit = unit,
                EnemisCount = wave.EnemisCount,
                DelayWave = wave.DelayWave,
                DelayCreate = wave.DelayCreate,
                pointOfSpawn = [.. wave.PointOfSpawn.Select(n => spawnPoints[n])],
            });
        }

        if (SceneEntity.Exists(control) && gate is { } gatePoint && level.enemies.Count > 0 && level.enemies[0].pointOfSpawn.Count > 0)
        {
            var first = level.enemies[0];
            float speed = content.Stats.Contains(data.Waves[0].TypeOfUnit) ? content.Stats[data.Waves[0].TypeOfUnit].Speed : 0f;
            OpeningAim.Apply(control, first.pointOfSpawn[0], speed, gatePoint, engine.GetSystem<PhysicsWorld>().Gravity);
        }

        return root;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var child = new SceneObject(name) { LocalPosition = localPosition };
        child.SetParent(parent, keepWorldPose: false);
        return child;
    }
}
