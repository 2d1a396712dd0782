using System.Numerics;
using Jitter2.Dynamics;

namespace CatapultKeep.Platform;

/// <summary>
/// A rigid body for its object and the shapes on it and on its children that have no body of
/// their own. A dynamic body moves under gravity, forces and contacts and writes its pose back to
/// the object after every physics step; a kinematic body follows its object's transform (moved by
/// navigation, tweens or game code) and pushes dynamic bodies out of its way. The settings can be
/// made on a template; the body exists while the component is enabled on an active object.
/// </summary>
public sealed class Rigidbody : Component, ICloneAware
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private bool _freezeRotation;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _maxAngularVelocity = 7f;
    private bool _continuousCollision;
    private Vector3 _customCenterOfMass;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>Mass in kilograms (any consistent unit); spread over the solid shapes by volume.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            PhysicsMath.CheckPositive(value, nameof(Mass));
            _mass = value;
            if (Runtime is { } body)
            {
                body.RefreshMassProperties();
            }
        }
    }

    /// <summary>
    /// A kinematic body follows its object; making it dynamic starts it at rest where the object
    /// is now, so a push given right after takes it from there.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            Runtime?.World.ApplyMotionType(Runtime);
        }
    }

    /// <summary>Whether gravity pulls the body while it is dynamic (default true).</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Runtime is { } body)
            {
                body.Body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>While dynamic, the body keeps its rotation whatever torque or contact acts on it.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            Runtime?.World.ApplyAllowedMotion(Runtime);
        }
    }

    /// <summary>Linear drag per second (0: none, the default, so flights match a drag-free prediction).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            CheckNotNegative(value, nameof(Drag));
            _drag = value;
            Runtime?.World.ApplyDamping(Runtime);
        }
    }

    /// <summary>Angular drag per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            CheckNotNegative(value, nameof(AngularDrag));
            _angularDrag = value;
            Runtime?.World.ApplyDamping(Runtime);
        }
    }

    /// <summary>
    /// The fastest the body may spin, in radians per second (7 by default). Steering torques that
    /// grow with speed (an arrow turning its nose into its flight) would otherwise spin a light
    /// body without bound.
    /// </summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set
        {
            CheckNotNegative(value, nameof(MaxAngularVelocity));
            _maxAngularVelocity = value;
        }
    }

    /// <summary>Sweeps fast bodies so they do not pass through thin shapes between two steps (costs extra work).</summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set
        {
            _continuousCollision = value;
            if (Runtime is { } body)
            {
                body.Body.EnableCcd = value;
                body.World.Regroup(body);
            }
        }
    }

    /// <summary>
    /// The centre of mass in the object's local axes (world units, not scaled). Unless set, it is
    /// the middle of the solid shapes by volume (the object's origin when there are none).
    /// </summary>
    public Vector3 CenterOfMass
    {
        get
        {
            var body = Current();
            return body is null ? (HasCustomCenterOfMass ? _customCenterOfMass : Vector3.Zero) : body.CenterOfMass;
        }

        set
        {
            PhysicsMath.CheckFinite(value, nameof(CenterOfMass));
            _customCenterOfMass = value;
            HasCustomCenterOfMass = true;
            Runtime?.RefreshMassProperties();
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Position + Vector3.Transform(CenterOfMass, Rotation);

    /// <summary>
    /// Where the simulation has the object's origin (its object's position until the body is in
    /// the world). Read-only: move the object to place the body.
    /// </summary>
    public new Vector3 Position => Runtime is { } body ? body.ObjectPosition() : SceneObject.Position;

    /// <summary>The rotation the simulation has for the body.</summary>
    public Quaternion Rotation => Runtime is { } body ? body.Body.Orientation : SceneObject.Rotation;

    /// <summary>
    /// Velocity of the centre of mass in world units per second. Setting it on a kinematic body
    /// does nothing: its object's movement decides its velocity.
    /// </summary>
    public Vector3 Velocity
    {
        get => Runtime is { } body ? body.Body.Velocity : _velocity;
        set
        {
            PhysicsMath.CheckFinite(value, nameof(Velocity));
            if (Runtime is { } body)
            {
                if (!_isKinematic)
                {
                    body.Body.Velocity = value;
                }
            }
            else
            {
                _velocity = value;
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Runtime is { } body ? body.Body.AngularVelocity : _angularVelocity;
        set
        {
            PhysicsMath.CheckFinite(value, nameof(AngularVelocity));
            if (Runtime is { } body)
            {
                if (!_isKinematic)
                {
                    WriteAngularVelocity(body.Body, value);
                }
            }
            else
            {
                _angularVelocity = value;
            }
        }
    }

    /// <summary>True while the body rests and the simulation skips it.</summary>
    public bool IsSleeping => Runtime is { } body && !body.Body.IsActive;

    internal bool HasCustomCenterOfMass { get; private set; }

    internal Vector3 CustomCenterOfMass => _customCenterOfMass;

    /// <summary>The body in the world, or null while the component is not active.</summary>
    internal PhysicsBody? Runtime { get; set; }

    /// <summary>
    /// On a recycled instance: its body while out of the world, kept there asleep with no shapes
    /// (Jitter cannot take a removed body back), to be the body of its next life.
    /// </summary>
    [field: KeptOnReuse]
    internal PhysicsBody? Parked { get; set; }

    internal override void OnLeftPool() => Parked?.World.ReleaseParked(this);

    /// <summary>Goes back to the centre of mass worked out from the shapes.</summary>
    public void ResetCenterOfMass()
    {
        HasCustomCenterOfMass = false;
        _customCenterOfMass = Vector3.Zero;
        Runtime?.RefreshMassProperties();
    }

    /// <summary>Pushes the body in world axes. Kinematic bodies and bodies not in the world ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        PhysicsMath.CheckFinite(force, nameof(force));
        var body = DynamicBody();
        if (body is null)
        {
            return;
        }

        var change = mode switch
        {
            ForceMode.Force => force * (body.World.StepSeconds / _mass),
            ForceMode.Acceleration => force * body.World.StepSeconds,
            ForceMode.Impulse => force / _mass,
            _ => force,
        };
        if (change != Vector3.Zero)
        {
            body.Body.Velocity = (Vector3)body.Body.Velocity + change;
        }
    }

    /// <summary>Pushes the body along its own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Turns the body about world axes; the inertia divides Force and Impulse.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        PhysicsMath.CheckFinite(torque, nameof(torque));
        var body = DynamicBody();
        if (body is null)
        {
            return;
        }

        var jitter = body.Body;
        var inertiaScaled = mode is ForceMode.Force or ForceMode.Impulse
            ? PhysicsMath.TransformByBodyMatrix(jitter.InverseInertia, jitter.Orientation, torque)
            : torque;
        var change = mode is ForceMode.Force or ForceMode.Acceleration ? inertiaScaled * body.World.StepSeconds : inertiaScaled;
        if (change != Vector3.Zero)
        {
            WriteAngularVelocity(jitter, (Vector3)jitter.AngularVelocity + change);
        }
    }

    /// <summary>
    /// Sets a dynamic body's spin through its simulation data, with the rotation locks and the
    /// wake-up that Jitter's own setter applies. That setter also refreshes a continuous-collision
    /// body's swept bounds in the tree on every change, which for a steered arrow is every step;
    /// the step refreshes them anyway once the body has moved, so the spin set between steps
    /// reaches them at the end of the next step instead.
    /// </summary>
    internal static void WriteAngularVelocity(Jitter2.Dynamics.RigidBody jitter, Vector3 value)
    {
        ref var data = ref jitter.Data;
        var allowed = data.AllowedMotion;
        if ((allowed & MotionAxes.AngularX) == 0)
        {
            value.X = 0f;
        }

        if ((allowed & MotionAxes.AngularY) == 0)
        {
            value.Y = 0f;
        }

        if ((allowed & MotionAxes.AngularZ) == 0)
        {
            value.Z = 0f;
        }

        data.AngularVelocity = value;
        if (value.LengthSquared() >= 1e-16f)
        {
            jitter.SetActivationState(true);
        }
    }

    /// <summary>Turns the body about its own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>
    /// A blast at <paramref name="center"/>: pushes the body away from it with
    /// <paramref name="strength"/> that fades linearly to nothing at <paramref name="radius"/>
    /// (a radius of 0 or less does not fade). The push points from the centre, lowered by
    /// <paramref name="upwardsModifier"/>, to the body's centre of mass, so a positive modifier lifts.
    /// </summary>
    public void AddExplosionForce(float strength, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var body = DynamicBody();
        if (body is null)
        {
            return;
        }

        var target = (Vector3)body.Body.Position;
        float distance = Vector3.Distance(target, center);
        float fade = 1f;
        if (radius > 0f)
        {
            if (distance >= radius)
            {
                return;
            }

            fade = 1f - (distance / radius);
        }

        var away = target - (center - (Vector3.UnitY * upwardsModifier));
        float length = away.Length();
        var direction = length > 1e-6f ? away / length : Vector3.UnitY;
        AddForce(direction * (strength * fade), mode);
    }

    /// <summary>Set once destruction was requested: the body stays out from then on.</summary>
    internal bool LeavingForGood { get; private set; }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (!LeavingForGood)
        {
            Engine.GetSystem<PhysicsWorld>().AddBody(this);
        }
    }

    /// <inheritdoc/>
    protected override void OnDisable() => Engine.FindSystem<PhysicsWorld>()?.RemoveBody(this);

    internal override void OnDestroyRequested()
    {
        LeavingForGood = true;
        Engine.FindSystem<PhysicsWorld>()?.RemoveBody(this);
    }

    /// <summary>The velocities to start from when the body enters the world.</summary>
    internal (Vector3 Linear, Vector3 Angular) TakeStartVelocities()
    {
        var start = (_velocity, _angularVelocity);
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        return start;
    }

    internal static float DampingPerStep(float dragPerSecond, float stepSeconds) =>
        Math.Clamp(1f - (1f / (1f + (dragPerSecond * stepSeconds))), 0f, 1f);

    /// <summary>The body with every pending shape attached and its mass worked out.</summary>
    private PhysicsBody? Current()
    {
        var body = Runtime;
        body?.World.FlushPending();
        if (body is { MassStale: true })
        {
            // Whatever is read next sees the mass as if it had been kept up all along.
            body.RefreshMassProperties();
        }

        return body;
    }

    private PhysicsBody? DynamicBody()
    {
        var body = Current();
        return body is null || _isKinematic ? null : body;
    }

    private static void CheckNotNegative(float value, string name)
    {
        if (!(value >= 0f) || !float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(name, value, $"{name} cannot be negative.");
        }
    }

    void ICloneAware.OnCloned(Component source, Func<SceneEntity, SceneEntity> remap)
    {
        Runtime = null;
        LeavingForGood = false;
    }
}
