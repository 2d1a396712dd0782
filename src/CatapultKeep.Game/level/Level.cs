using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The root component of every level template: the level in play, parent of everything made
/// during play, with its waves, the projectile kinds it allows and its floor marker.
/// </summary>
public sealed class Level : Singleton<Level>
{
    /// <summary>The level has ended (won or lost).</summary>
    public bool isComplete;

    public int MaxEnemyCount;

    public int CurrentEnemyCount;

    /// <summary>Entry i allows entry i of the map's projectile list to be drawn in this level.</summary>
    public List<bool> isUseFriend = [];

    /// <summary>The waves, in the order they come.</summary>
    public List<Enemies> enemies = [];

    /// <summary>Its height is the floor of the level: fallen objects below it remove themselves.</summary>
    public SceneObject? barrier;

    public bool isCustomFog;

    public bool isTimer;

    public float time;

    /// <summary>One wave of enemies.</summary>
    [SceneData]
    public sealed class Enemies
    {
        public SceneObject? typeOfUnit;

        public int EnemisCount;

        public float DelayWave;

        public float DelayCreate;

        public List<SceneObject> pointOfSpawn = [];
    }
}
