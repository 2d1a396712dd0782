using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>A sphere shape; the object's largest scale axis scales its radius.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in the object's local units (default 0.5).</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            PhysicsMath.CheckPositive(value, nameof(Radius));
            _radius = value;
            Rebuild();
        }
    }

    internal override Primitive Describe(Vector3 scale) => Primitive.Sphere(PhysicsMath.AtLeastTiny(_radius * PhysicsMath.MaxAbs(scale)));
}
