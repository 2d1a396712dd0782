using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CatapultKeep.Platform;

/// <summary>
/// A collider's shape in the Jitter world: a sphere, box or capsule placed (turned and moved) in
/// its body's frame, whose origin is the body's centre of mass. One class for all kinds keeps the
/// narrow phase as quick as with Jitter's own primitives while the placement can change in place
/// (a new centre of mass, a moved child object) without remaking the shape and restarting its
/// contacts. It also links back to the component and body for the filters, queries and reports.
/// </summary>
internal sealed class ColliderShape : RigidBodyShape
{
    private Primitive _primitive;
    private JVector _translation;
    private JMatrix _orientation = JMatrix.Identity;
    private bool _turned;

    public ColliderShape(Collider owner, PhysicsBody home, in Primitive primitive)
    {
        Owner = owner;
        Home = home;
        _primitive = primitive;
        Volume = primitive.Volume;
        Layer = owner.SceneObject.Layer;
    }

    /// <summary>
    /// Makes a shape that left its body (kept by a recycled instance's collider) into a new one
    /// for the same body: the state a new shape starts with, and a new id, so contacts and the
    /// shape order sort it as the newest shape, as they would a new one.
    /// </summary>
    public void Renew(in Primitive primitive)
    {
        ShapeIdOf(this) = Jitter2.World.RequestId();
        _primitive = primitive;
        Volume = primitive.Volume;
        Layer = Owner.SceneObject.Layer;
        _translation = JVector.Zero;
        _orientation = JMatrix.Identity;
        _turned = false;
        LocalPosition = Vector3.Zero;
        LocalRotation = Quaternion.Identity;
        Live = true;
        IndexedLayer = -1;
        PathStamp = 0;
        HomeFoundAt = -1;
    }

    // Jitter hands out shape ids only when a shape is made; a renewed shape is out of every set keyed by it.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = nameof(ShapeId))]
    private static extern ref ulong ShapeIdOf(Shape shape);

    public Collider Owner { get; }

    public PhysicsBody Home { get; }

    /// <summary>Volume at the object's scale; spreads the body's mass over its shapes.</summary>
    public float Volume { get; private set; }

    /// <summary>Where the shape's centre sits in the body object's frame (world units, before the centre-of-mass shift).</summary>
    public Vector3 LocalPosition { get; private set; }

    /// <summary>The primitive's rotation in the body object's frame (its axis turn included).</summary>
    public Quaternion LocalRotation { get; private set; } = Quaternion.Identity;

    /// <summary>False once the shape has left the world; queued reports for it are dropped.</summary>
    public bool Live { get; set; } = true;

    /// <summary>The layer the filters last saw, to notice a change.</summary>
    public int Layer { get; set; }

    /// <summary>The group of the world's layer index holding the shape, or -1 while in none.</summary>
    public int IndexedLayer { get; set; } = -1;

    /// <summary>The newest pose stamp between the shape's object and its body's, to notice a moved child shape.</summary>
    public long PathStamp { get; set; }

    public bool IsOnBodyObject => ReferenceEquals(Owner.SceneObject, Home.Object);

    /// <summary>The entry standing for the shape in Jitter's tree while its body is kinematic, or null while the shape is in the tree itself.</summary>
    public KinematicEntry? Entry { get; set; }

    /// <summary>
    /// When its body was last found to be the nearest above it: its object's
    /// <see cref="SceneObject.LineageStamp"/> then (see <see cref="PhysicsWorld"/>'s child shape check).
    /// </summary>
    public long HomeFoundAt { get; set; } = -1;

    /// <summary>Places the shape in its body's frame from the current world poses.</summary>
    public void MeasurePlacement() => MeasurePlacement(ComputePathStamp());

    /// <summary>
    /// As <see cref="MeasurePlacement()"/>, with the path stamp the caller has just computed;
    /// <paramref name="refreshed"/>: by <see cref="SceneObject.RefreshWorldPose"/> on the shape's
    /// object, which brought the body's pose up to date as well.
    /// </summary>
    public void MeasurePlacement(long pathStamp, bool refreshed = false)
    {
        var body = Home.Object;
        var own = Owner.SceneObject;
        Matrix4x4 ownMatrix, bodyMatrix;
        Quaternion ownRotation, bodyRotation;
        if (refreshed)
        {
            own.ReadRefreshedWorldPose(out ownMatrix, out ownRotation);
            body.ReadRefreshedWorldPose(out bodyMatrix, out bodyRotation);
        }
        else
        {
            own.GetWorldPose(out ownMatrix, out ownRotation);
            body.GetWorldPose(out bodyMatrix, out bodyRotation);
        }

        var inverseBody = Quaternion.Conjugate(bodyRotation);
        var worldCentre = Vector3.Transform(Owner.Center, ownMatrix);
        LocalPosition = Vector3.Transform(worldCentre - bodyMatrix.Translation, inverseBody);
        var relative = IsOnBodyObject ? Quaternion.Identity : Quaternion.Normalize(inverseBody * ownRotation);
        LocalRotation = Quaternion.Normalize(relative * _primitive.AxisRotation);
        PathStamp = pathStamp;
    }

    /// <summary>Moves the shape so that the body's origin sits on <paramref name="centerOfMass"/>.</summary>
    public void ApplyOffset(Vector3 centerOfMass)
    {
        _translation = LocalPosition - centerOfMass;
        _turned = LocalRotation != Quaternion.Identity;
        _orientation = _turned ? JMatrix.CreateFromQuaternion(LocalRotation) : JMatrix.Identity;
    }

    /// <summary>
    /// The newest pose stamp of the shape's object and every object above it, the body's and
    /// those above the body included: it grows whenever one of them moves, turns or changes
    /// parent, and the shape is placed again then (its place in the body's frame is worked out
    /// from world poses, so a moved body gives it the rounding of its new pose). A shape on the
    /// body's own object never needs placing again: 0. -1 when the body's object is no longer an
    /// ancestor.
    /// </summary>
    public long ComputePathStamp()
    {
        var body = Home.Object;
        var o = Owner.SceneObject;
        if (ReferenceEquals(o, body))
        {
            return 0;
        }

        long newest = 0;
        bool belowBody = false;
        for (; o is not null; o = o.Parent)
        {
            belowBody |= ReferenceEquals(o, body);
            long stamp = o.PoseVersion;
            if (stamp > newest)
            {
                newest = stamp;
            }
        }

        return belowBody ? SceneObject.Observed(newest) : -1;
    }

    /// <summary>
    /// Whether the shape, where its body is now, touches the sphere (surfaces meeting count). Worked
    /// out exactly in the primitive's own frame: a crowd's search for targets tests thousands of
    /// shapes at once, which a general convex test would make the slowest part of the frame.
    /// </summary>
    public bool TouchesSphere(Vector3 center, float radius)
    {
        var body = Home.Body;
        Quaternion bodyTurn = body.Orientation;
        Vector3 shapeCentre = (Vector3)body.Position + Vector3.Transform(_translation, bodyTurn);
        var offset = center - shapeCentre;
        if (_primitive.Kind == PrimitiveKind.Sphere)
        {
            float reach = radius + _primitive.Radius;
            return offset.LengthSquared() <= reach * reach;
        }

        var turn = _turned ? bodyTurn * LocalRotation : bodyTurn;
        var local = Vector3.Transform(offset, Quaternion.Conjugate(turn));
        if (_primitive.Kind == PrimitiveKind.Box)
        {
            var h = _primitive.HalfExtents;
            var outside = local - Vector3.Clamp(local, -h, h);
            return outside.LengthSquared() <= radius * radius;
        }

        // A capsule is the points within its radius of its straight part along local Y.
        float along = Math.Clamp(local.Y, -_primitive.HalfLength, _primitive.HalfLength);
        float capsuleReach = radius + _primitive.Radius;
        return (local - new Vector3(0f, along, 0f)).LengthSquared() <= capsuleReach * capsuleReach;
    }

    // ---- The shape Jitter sees -----------------------------------------------------------------

    public override void SupportMap(in JVector direction, out JVector result)
    {
        var d = _turned ? JVector.TransposedTransform(direction, _orientation) : direction;
        JVector local;
        switch (_primitive.Kind)
        {
            case PrimitiveKind.Sphere:
                local = Round(d, _primitive.Radius);
                break;
            case PrimitiveKind.Box:
            {
                var h = _primitive.HalfExtents;
                local = new JVector(MathF.CopySign(h.X, d.X), MathF.CopySign(h.Y, d.Y), MathF.CopySign(h.Z, d.Z));
                break;
            }

            default:
                local = Round(d, _primitive.Radius);
                local.Y += MathF.CopySign(_primitive.HalfLength, d.Y);
                break;
        }

        result = (_turned ? JVector.Transform(local, _orientation) : local) + _translation;
    }

    public override void GetCenter(out JVector point) => point = _translation;

    /// <summary>Sets the shape's box for its body at this pose, as Jitter's own update does for a body without swept bounds, and gives it back.</summary>
    public JBoundingBox PlaceBox(in JQuaternion orientation, in JVector position)
    {
        CalculateBoundingBox(orientation, position, out var box);
        WorldBoundingBox = box;
        return box;
    }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        // Jitter asks for this every step for every awake shape: work it out directly per kind.
        Quaternion bodyTurn = orientation;
        Vector3 centre = (Vector3)position + Vector3.Transform(_translation, bodyTurn);
        Vector3 extent;
        if (_primitive.Kind == PrimitiveKind.Sphere)
        {
            extent = new Vector3(_primitive.Radius);
        }
        else
        {
            // Rows of the rotation matrix are the primitive's axes in world space.
            var axes = Matrix4x4.CreateFromQuaternion(_turned ? bodyTurn * LocalRotation : bodyTurn);
            var x = new Vector3(axes.M11, axes.M12, axes.M13);
            var y = new Vector3(axes.M21, axes.M22, axes.M23);
            var z = new Vector3(axes.M31, axes.M32, axes.M33);
            extent = _primitive.Kind == PrimitiveKind.Box
                ? (Vector3.Abs(x) * _primitive.HalfExtents.X) + (Vector3.Abs(y) * _primitive.HalfExtents.Y) + (Vector3.Abs(z) * _primitive.HalfExtents.Z)
                : (Vector3.Abs(y) * _primitive.HalfLength) + new Vector3(_primitive.Radius);
        }

        box = new JBoundingBox(centre - extent, centre + extent);
    }

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        // Unit density, about the body's origin: the primitive's own moments turned into the
        // body's axes, then moved out to where the shape sits (parallel axes).
        float volume = Volume;
        mass = volume;
        com = _translation;
        var moments = _primitive.PrincipalInertia();
        var axes = Matrix4x4.CreateFromQuaternion(LocalRotation);
        var a = new Vector3(axes.M11, axes.M12, axes.M13);
        var b = new Vector3(axes.M21, axes.M22, axes.M23);
        var c = new Vector3(axes.M31, axes.M32, axes.M33);
        Vector3 t = _translation;
        float t2 = t.LengthSquared();
        float Element(int i, int j)
        {
            float turned = (moments.X * a[i] * a[j]) + (moments.Y * b[i] * b[j]) + (moments.Z * c[i] * c[j]);
            float shift = (i == j ? t2 : 0f) - (t[i] * t[j]);
            return turned + (volume * shift);
        }

        inertia = new JSymmetricMatrix(Element(0, 0), Element(0, 1), Element(0, 2), Element(1, 1), Element(1, 2), Element(2, 2));
    }

    private static JVector Round(in JVector direction, float radius)
    {
        float length = direction.Length();
        return length > 1e-12f ? direction * (radius / length) : new JVector(radius, 0f, 0f);
    }
}
