using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// What an archer's arrow and the launcher's big arrow share: a life of six seconds, the nose
/// steered into the flight, sticking where they strike, and going below the level's floor.
/// </summary>
internal static class ArrowFlight
{
    /// <summary>The name of the task that ends an arrow's life.</summary>
    public const string LifeTimeTask = "LifeTime";

    /// <summary>An arrow goes this long after it was shot, stuck or not.</summary>
    public const float LifeSeconds = 6f;

    // One routine for every arrow in flight, so a shot starts its life without garbage.
    private static readonly DestroyAfter Life = new(LifeSeconds);

    /// <summary>Fetches the arrow's body, then destroys the arrow <see cref="LifeSeconds"/> later.</summary>
    public static void StartLife(Component arrow, out Rigidbody? body)
    {
        body = arrow.GetComponent<Rigidbody>();
        arrow.StartTask(LifeTimeTask, Life);
    }

    /// <summary>One physics step of steering, while the arrow has its body.</summary>
    public static void Steer(Component arrow, Rigidbody? body, float gain)
    {
        if (SceneEntity.Exists(body))
        {
            FlightSteering.Steer(body, arrow.SceneObject.Forward, gain);
        }
    }

    /// <summary>The level's root, where an arrow that struck no unit hangs.</summary>
    public static SceneObject? LevelRoot()
    {
        var level = Level.Instance;
        return SceneEntity.Exists(level) ? level.SceneObject : null;
    }

    /// <summary>Stops dead, hangs on <paramref name="parent"/> where it is, and drops its shape so that it touches nothing more.</summary>
    public static void Stick(Component arrow, Rigidbody? body, SceneObject? parent)
    {
        if (SceneEntity.Exists(body))
        {
            body.IsKinematic = true;
        }

        if (SceneEntity.Exists(parent))
        {
            arrow.SceneObject.SetParent(parent, keepWorldPose: true);
        }

        arrow.Destroy(arrow.GetComponent<CapsuleCollider>());
    }

    /// <summary>Below the level's floor (also while stuck in a sinking body) an arrow goes at once.</summary>
    public static void DropBelowFloor(Component arrow)
    {
        var level = Level.Instance;
        if (SceneEntity.Exists(level) && SceneEntity.Exists(level.barrier) && arrow.SceneObject.Position.Y < level.barrier.Position.Y)
        {
            arrow.Destroy(arrow.SceneObject);
        }
    }
}
