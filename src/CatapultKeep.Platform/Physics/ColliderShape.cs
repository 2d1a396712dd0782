using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CatapultKeep.Platform;

/// <summary>
/// A collider's shape in the Jitter world: the primitive placed in its body's frame (whose origin
/// is the body's centre of mass), with the links back to the component and body that the filters,
/// queries and contact reports need without a look-up.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, PhysicsBody home, RigidBodyShape primitive, float volume)
        : base(primitive, JVector.Zero, JMatrix.Identity)
    {
        Owner = owner;
        Home = home;
        Volume = volume;
        Layer = owner.SceneObject.Layer;
    }

    public Collider Owner { get; }

    public PhysicsBody Home { get; }

    /// <summary>Volume at the object's scale; spreads the body's mass over its shapes.</summary>
    public float Volume { get; }

    /// <summary>Where the shape sits in the body object's frame (world units, before the centre-of-mass shift).</summary>
    public Vector3 LocalPosition { get; private set; }

    public Quaternion LocalRotation { get; private set; } = Quaternion.Identity;

    /// <summary>The rotation that turns the Jitter primitive onto the component's axis.</summary>
    public Quaternion AxisRotation { get; init; } = Quaternion.Identity;

    /// <summary>False once the shape has left the world; queued reports for it are dropped.</summary>
    public bool Live { get; set; } = true;

    /// <summary>The layer the filters last saw, to notice a change.</summary>
    public int Layer { get; set; }

    /// <summary>Sum of the pose versions between the shape's object and its body's, to notice a moved child shape.</summary>
    public int PathStamp { get; set; }

    public bool IsOnBodyObject => ReferenceEquals(Owner.SceneObject, Home.Object);

    /// <summary>Places the shape in its body's frame from the current world poses.</summary>
    public void MeasurePlacement()
    {
        var body = Home.Object;
        var own = Owner.SceneObject;
        var inverseBody = Quaternion.Conjugate(body.Rotation);
        var worldCentre = own.TransformPoint(Owner.Center);
        LocalPosition = Vector3.Transform(worldCentre - body.Position, inverseBody);
        var relative = IsOnBodyObject ? Quaternion.Identity : Quaternion.Normalize(inverseBody * own.Rotation);
        LocalRotation = Quaternion.Normalize(relative * AxisRotation);
        PathStamp = ComputePathStamp();
    }

    /// <summary>Moves the shape so that the body's origin sits on <paramref name="centerOfMass"/>.</summary>
    public void ApplyOffset(Vector3 centerOfMass)
    {
        Translation = LocalPosition - centerOfMass;
        Transformation = LocalRotation == Quaternion.Identity ? JMatrix.Identity : JMatrix.CreateFromQuaternion(LocalRotation);
    }

    /// <summary>
    /// Pose versions only grow, so the sum over the objects from the shape's own up to (not
    /// including) its body's changes whenever one of them moves, turns or changes parent.
    /// Returns -1 when the body's object is no longer an ancestor.
    /// </summary>
    public int ComputePathStamp()
    {
        int sum = 0;
        var body = Home.Object;
        for (var o = Owner.SceneObject; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, body))
            {
                return sum;
            }

            sum += o.PoseVersion;
        }

        return -1;
    }
}
