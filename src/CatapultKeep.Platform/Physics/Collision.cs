using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>What a component learns when one of its solid shapes starts touching another.</summary>
public sealed class Collision
{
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

    public Vector3 Point { get; }

    public Vector3 RelativeVelocity { get; }
}
