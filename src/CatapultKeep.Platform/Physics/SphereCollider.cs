using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CatapultKeep.Platform;

/// <summary>A sphere shape; the object's largest scale axis scales its radius.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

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

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion axisRotation, out float volume)
    {
        float r = PhysicsMath.AtLeastTiny(_radius * PhysicsMath.MaxAbs(scale));
        axisRotation = Quaternion.Identity;
        volume = 4f / 3f * MathF.PI * r * r * r;
        return new SphereShape(r);
    }
}
