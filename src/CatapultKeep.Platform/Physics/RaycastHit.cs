using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>The first shape a ray met.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    /// <summary>The object carrying the shape that was hit.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The body the hit shape belongs to, or null for a static shape.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
