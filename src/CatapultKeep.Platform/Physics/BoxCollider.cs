using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CatapultKeep.Platform;

/// <summary>
/// A box shape with full extents <see cref="Size"/> along the object's axes. Without a rigid body
/// on it or an ancestor it is static: a level's ground is a large static box.
/// </summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            PhysicsMath.CheckPositive(value.X, nameof(Size));
            PhysicsMath.CheckPositive(value.Y, nameof(Size));
            PhysicsMath.CheckPositive(value.Z, nameof(Size));
            _size = value;
            Rebuild();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion axisRotation, out float volume)
    {
        var size = _size * Vector3.Abs(scale);
        size = new Vector3(PhysicsMath.AtLeastTiny(size.X), PhysicsMath.AtLeastTiny(size.Y), PhysicsMath.AtLeastTiny(size.Z));
        axisRotation = Quaternion.Identity;
        volume = size.X * size.Y * size.Z;
        return new BoxShape(size.X, size.Y, size.Z);
    }
}
