using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// Builds the level's navigation surface when the level is made: the ground's extent at its
/// height, with the footprint of every static box in the level (obstacles, the castle) cut out.
/// </summary>
public sealed class LevelNavigation : Component
{
    /// <summary>The walkable ground: its scale is the ground's size, its top the ground height.</summary>
    public SceneObject? ground;

    /// <summary>Roots whose static boxes block the way.</summary>
    public List<SceneObject> blockers = [];

    protected override void OnCreate()
    {
        if (!Exists(ground))
        {
            return;
        }

        var size = ground.LocalScale;
        var center = ground.Position;
        float top = center.Y + (size.Y / 2f);
        var min = new Vector3(center.X - (size.X / 2f), top, center.Z - (size.Z / 2f));
        var max = new Vector3(center.X + (size.X / 2f), top, center.Z + (size.Z / 2f));
        var obstacles = new List<NavObstacle>();
        var boxes = new List<BoxCollider>();
        foreach (var root in blockers)
        {
            if (Exists(root))
            {
                root.GetComponentsInChildren(boxes);
            }
        }

        foreach (var box in boxes)
        {
            if (box.IsTrigger || Exists(box.AttachedRigidbody))
            {
                continue;
            }

            var o = box.SceneObject;
            var scale = o.LossyScale;
            obstacles.Add(NavObstacle.Box(o.TransformPoint(box.Center), box.Size * scale, o.Rotation));
        }

        Engine.GetSystem<NavigationSystem>().Build(min, max, top, obstacles);
    }
}
