using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>The local axis a capsule runs along.</summary>
public enum CapsuleAxis
{
    /// <summary>Along the object's x axis.</summary>
    X,
    /// <summary>Along the object's y axis.</summary>
    Y,
    /// <summary>Along the object's z axis.</summary>
    Z,
}

/// <summary>
/// A capsule: a cylinder with half-sphere ends, <see cref="Height"/> long from tip to tip (the
/// ends included) along <see cref="Axis"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _axis = CapsuleAxis.Y;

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

    /// <summary>Length from tip to tip; a height below twice the radius gives a sphere.</summary>
    public float Height
    {
        get => _height;
        set
        {
            PhysicsMath.CheckPositive(value, nameof(Height));
            _height = value;
            Rebuild();
        }
    }

    /// <summary>The local axis the capsule runs along (default Y).</summary>
    public CapsuleAxis Axis
    {
        get => _axis;
        set
        {
            if (!Enum.IsDefined(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule runs along X, Y or Z.");
            }

            _axis = value;
            Rebuild();
        }
    }

    internal override Primitive Describe(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        (float along, float across) = _axis switch
        {
            CapsuleAxis.X => (s.X, MathF.Max(s.Y, s.Z)),
            CapsuleAxis.Z => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
        float r = PhysicsMath.AtLeastTiny(_radius * across);
        float halfLength = MathF.Max(0f, (_height * along * 0.5f) - r);

        // The primitive runs along Y: turn Y onto the chosen axis.
        var turn = _axis switch
        {
            CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        return Primitive.Capsule(r, halfLength, turn);
    }
}
