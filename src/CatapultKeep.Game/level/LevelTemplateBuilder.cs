using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>Turns a checked level file into a level template: the root with its <see cref="Level"/>, ground, floor marker, spawn points and obstacles.</summary>
public static class LevelTemplateBuilder
{
    public static SceneObject Build(LevelData data, string fileName, int index, Templates templates)
    {
        var root = new SceneObject($"Level_{index}");
        var level = root.AddComponent<Level>();
        level.isCustomFog = data.IsCustomFog;
        level.isUseFriend = [.. data.IsUseFriend];

        var ground = Child(root, "Ground", new Vector3(0f, data.GroundHeight, 0f));
        ground.Tag = GameTags.Ground;

        var barrier = Child(root, "Barrier", new Vector3(0f, data.BarrierHeight, 0f));
        level.barrier = barrier;

        var spawnRoot = Child(root, "SpawnPoints", Vector3.Zero);
        var spawnPoints = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var spawn in data.SpawnPoints)
        {
            spawnPoints[spawn.Name] = Child(spawnRoot, spawn.Name, spawn.Position);
        }

        var obstacleRoot = Child(root, "Obstacles", Vector3.Zero);
        int o = 0;
        foreach (var obstacle in data.Obstacles)
        {
            var item = Child(obstacleRoot, $"{obstacle.Look}_{o++}", obstacle.Position);
            item.LocalEulerAngles = new Vector3(0f, obstacle.RotationY, 0f);
            item.LocalScale = obstacle.Size;
        }

        for (int w = 0; w < data.Waves.Count; w++)
        {
            var wave = data.Waves[w];
            var unit = templates.Load(wave.TypeOfUnit)
                ?? throw new LevelFileException(fileName, $"waves[{w}].typeOfUnit", $"names the template \"{wave.TypeOfUnit}\", which does not exist");
            level.enemies.Add(new Level.Enemies
            {
                typeOfUnit = unit,
                EnemisCount = wave.EnemisCount,
                DelayWave = wave.DelayWave,
                DelayCreate = wave.DelayCreate,
                pointOfSpawn = [.. wave.PointOfSpawn.Select(n => spawnPoints[n])],
            });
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
