using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>
/// A box shape with full extents <see cref="Size"/> along the object's axes. Without a rigid body
/// on it or an ancestor it is static: a level's ground is a large static box.
/// </summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full extents in the object's local units (default 1, 1, 1).</summary>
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

    internal override Primitive Describe(Vector3 scale)
    {
        var half = _size * Vector3.Abs(scale) * 0.5f;
        return Primitive.Box(new Vector3(PhysicsMath.AtLeastTiny(half.X), PhysicsMath.AtLeastTiny(half.Y), PhysicsMath.AtLeastTiny(half.Z)));
    }
}
