using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace CatapultKeep.Platform;

/// <summary>
/// Holds a point of this object's rigid body to <see cref="ConnectedBody"/> and lets it turn
/// within limits: a swing cone around <see cref="Axis"/> and a twist range about it (a ragdoll's
/// shoulder or hip). The joint forms, at the bodies' poses of that moment, once both bodies are in
/// the world, and forms again whenever one of them comes back. Joined bodies do not touch each
/// other unless <see cref="EnableCollision"/> is set.
/// </summary>
public sealed class BallSocketJoint : Component, ICloneAware
{
    private Rigidbody? _connectedBody;
    private Vector3 _axis = Vector3.UnitY;
    private float _swingLimit = 180f;
    private float _twistMin = -180f;
    private float _twistMax = 180f;

    /// <summary>The other body; the joint's own body is the <see cref="Rigidbody"/> on this object.</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            Reform();
        }
    }

    /// <summary>The joint's pivot in this object's local space.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>The twist axis in this object's local space; the swing cone opens around it.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            if (value.LengthSquared() < 1e-12f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A joint axis needs a direction.");
            }

            _axis = value;
        }
    }

    /// <summary>Largest tilt of the axis away from its starting direction, in degrees (180: free).</summary>
    public float SwingLimit
    {
        get => _swingLimit;
        set
        {
            if (!(value > 0f && value <= 180f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The swing limit lies above 0 and up to 180 degrees.");
            }

            _swingLimit = value;
        }
    }

    /// <summary>Twist about the axis allowed below the starting pose, in degrees (-180: free).</summary>
    public float TwistMin
    {
        get => _twistMin;
        set
        {
            CheckTwist(value, _twistMax);
            _twistMin = value;
        }
    }

    /// <summary>Twist about the axis allowed above the starting pose, in degrees (180: free).</summary>
    public float TwistMax
    {
        get => _twistMax;
        set
        {
            CheckTwist(_twistMin, value);
            _twistMax = value;
        }
    }

    /// <summary>Lets the two joined bodies touch each other (off by default, as their shapes overlap at the pivot).</summary>
    public bool EnableCollision { get; set; }

    /// <summary>True while the joint holds two bodies in the world.</summary>
    public bool IsFormed => Socket is not null;

    internal BallSocket? Socket { get; set; }

    internal ConeLimit? Cone { get; set; }

    internal TwistAngle? Twist { get; set; }

    internal PhysicsBody? BodyA { get; set; }

    internal PhysicsBody? BodyB { get; set; }

    /// <inheritdoc/>
    protected override void OnEnable() => Engine.GetSystem<PhysicsWorld>().AddJoint(this);

    /// <inheritdoc/>
    protected override void OnDisable() => Engine.FindSystem<PhysicsWorld>()?.RemoveJoint(this);

    private void Reform()
    {
        if (IsActiveAndEnabled && Engine.FindSystem<PhysicsWorld>() is { } world)
        {
            world.RemoveJoint(this);
            world.AddJoint(this);
        }
    }

    private static void CheckTwist(float min, float max)
    {
        if (!(min >= -180f && max <= 180f && min < max))
        {
            throw new ArgumentOutOfRangeException(nameof(min), $"The twist range {min}..{max} must lie within -180..180 degrees, lowest first.");
        }
    }

    void ICloneAware.OnCloned(Component source, Func<SceneEntity, SceneEntity> remap)
    {
        Socket = null;
        Cone = null;
        Twist = null;
        BodyA = null;
        BodyB = null;
    }
}
