using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>The footprint of something on a level that agents walk around, in the level's own space.</summary>
public readonly record struct NavFootprint(Vector3 Center, Vector3 Size, float YawDegrees);

/// <summary>
/// On a level's root: when the level is made, builds the walkable surface of its ground with the
/// castle and the obstacles cut out, and makes it the one the agents walk on.
/// </summary>
public sealed class LevelNavigation : Component
{
    /// <summary>Width (x) and depth (z) of the ground, centred on the level's origin.</summary>
    public Vector2 groundSize;

    public float groundHeight;

    public List<NavFootprint> footprints = [];

    /// <summary>The surface built for this level.</summary>
    public NavSurface? Surface { get; private set; }

    protected override void OnCreate()
    {
        var origin = SceneObject.Position;
        float yaw = SceneObject.EulerAngles.Y;
        var obstacles = new List<NavObstacle>(footprints.Count);
        foreach (var f in footprints)
        {
            obstacles.Add(NavObstacle.Box(SceneObject.TransformPoint(f.Center), f.Size, f.YawDegrees + yaw));
        }

        var half = new Vector3(groundSize.X * 0.5f, 0f, groundSize.Y * 0.5f);
        Surface = Engine.GetSystem<NavigationSystem>().Build(origin - half, origin + half, origin.Y + groundHeight, obstacles);
    }
}
