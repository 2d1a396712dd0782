using System.Numerics;

namespace CatapultKeep.Game;

/// <summary>A level file as read and checked, before it becomes a template.</summary>
public sealed class LevelData
{
    public string Name { get; init; } = "";

    /// <summary>The look of the level: "grass", "snow", "desert" or "night".</summary>
    public string Theme { get; init; } = "grass";

    public bool IsCustomFog { get; init; }

    /// <summary>Width (x) and depth (z) of the ground, centred on the level's origin.</summary>
    public Vector2 GroundSize { get; init; }

    public float GroundHeight { get; init; }

    public float BarrierHeight { get; init; }

    public List<bool> IsUseFriend { get; init; } = [];

    public List<SpawnPointData> SpawnPoints { get; } = [];

    public List<ObstacleData> Obstacles { get; } = [];

    public CastleData? Castle { get; set; }

    public List<WaveData> Waves { get; } = [];
}

public sealed record SpawnPointData(string Name, Vector3 Position);

public sealed record ObstacleData(string Look, Vector3 Position, Vector3 Size, float RotationY);

public sealed record CastleData(Vector3 Position, float RotationY);

public sealed class WaveData
{
    public string TypeOfUnit { get; init; } = "";

    public int EnemisCount { get; init; }

    public float DelayWave { get; init; }

    public float DelayCreate { get; init; }

    public List<string> PointOfSpawn { get; } = [];
}
