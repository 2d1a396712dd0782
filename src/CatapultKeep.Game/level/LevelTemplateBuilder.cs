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
        // A slab whose top face is the ground height: drawn, solid, and walked on.
        var slab = Child(ground, "Slab", new Vector3(0f, -0.5f, 0f));
        slab.Tag = GameTags.Ground;
        slab.LocalScale = new Vector3(data.GroundSize.X, 1f, data.GroundSize.Y);
        slab.AddComponent<MeshRenderer>().Mesh = Mesh.Cube;
        slab.GetComponent<MeshRenderer>()!.SharedMaterial = GroundMaterial(data.Theme);
        slab.AddComponent<BoxCollider>().Size = Vector3.One;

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
            var block = Child(item, "Block", new Vector3(0f, 0.5f, 0f));
            block.AddComponent<MeshRenderer>().Mesh = Mesh.Cube;
            block.GetComponent<MeshRenderer>()!.SharedMaterial = s_rock;
            block.AddComponent<BoxCollider>().Size = Vector3.One;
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

    private static readonly Material s_rock = new("Rock", Color.FromHex("#8A8580"));

    private static Material GroundMaterial(string theme) => theme switch
    {
        "snow" => new Material("Snow", Color.FromHex("#E8EEF2")),
        "desert" => new Material("Sand", Color.FromHex("#D9B879")),
        "night" => new Material("Night Grass", Color.FromHex("#3B5A3A")),
        _ => new Material("Grass", Color.FromHex("#6FA64F")),
    };

    private static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var child = new SceneObject(name) { LocalPosition = localPosition };
        child.SetParent(parent, keepWorldPose: false);
        return child;
    }
}
