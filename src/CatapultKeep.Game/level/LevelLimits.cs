namespace CatapultKeep.Game;

/// <summary>
/// The ranges a level file's numbers must keep: what the engine can build and play, with room to
/// spare over every shipped level. A number outside them is a named error of the file, never a
/// level that throws in play.
/// </summary>
public static class LevelLimits
{
    /// <summary>
    /// Width and depth of the ground. The walk grid has 0.5-unit cells: 1000 units a side is 4
    /// million cells, a quarter of what the navigation builds, and keeps world positions within a
    /// ten-thousandth of a unit in single precision. Below 5 units no agent fits between the edges.
    /// </summary>
    public const float MinGroundSide = 5f;

    public const float MaxGroundSide = 1000f;

    /// <summary>How far the ground may lie from the world's origin, up or down.</summary>
    public const float MaxGroundHeight = 1000f;

    /// <summary>How far above or below the ground a spawn point, obstacle or the castle may stand.</summary>
    public const float MaxHeightOffGround = 100f;

    /// <summary>How far below the ground the floor may lie: whatever falls must reach it within seconds.</summary>
    public const float MaxBarrierDepth = 100f;

    /// <summary>Turns in degrees, one whole turn either way.</summary>
    public const float MaxRotation = 360f;

    /// <summary>
    /// Each side of an obstacle. A static box thinner than 5 cm has no inertia the physics can
    /// invert; one of 100 units already covers 40,000 walk cells, which the level build cuts out
    /// once per obstacle.
    /// </summary>
    public const float MinObstacleSide = 0.05f;

    public const float MaxObstacleSide = 100f;

    /// <summary>Obstacles of a level: each is a static body, a cut in the walk grid and a footprint the ground cover avoids.</summary>
    public const int MaxObstacles = 200;

    public const int MaxSpawnPoints = 32;

    public const int MaxWaves = 100;

    /// <summary>Enemies of one wave, and of a whole level: the field plays smoothly up to a few hundred units at once.</summary>
    public const int MaxEnemiesPerWave = 200;

    public const int MaxEnemiesPerLevel = 1000;

    /// <summary>Seconds a wave may wait before it starts or between two of its enemies.</summary>
    public const float MaxDelay = 600f;

    /// <summary>Characters of a name (the level's, a spawn point's, a template's).</summary>
    public const int MaxNameLength = 100;
}
