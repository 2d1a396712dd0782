using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>
/// What a component learns when one of its solid shapes starts touching another solid shape. It is
/// a value: a handler may keep it (in a task, say) without it changing under its feet.
/// </summary>
public readonly struct Collision
{
    /// <summary>A contact with <paramref name="collider"/> that began at <paramref name="point"/>, the parties meeting at <paramref name="relativeVelocity"/>.</summary>
    public Collision(Collider collider, Vector3 point, Vector3 relativeVelocity)
    {
        Collider = collider;
        Point = point;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other party's shape.</summary>
    public Collider Collider { get; }

    /// <summary>The other party's object (the one carrying the shape).</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The other party's rigid body, or null when its shape is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The world point where the touch began (the middle of the first contact points).</summary>
    public Vector3 Point { get; }

    /// <summary>The other party's velocity minus this party's, when the touch began (before the bounce).</summary>
    public Vector3 RelativeVelocity { get; }
}
