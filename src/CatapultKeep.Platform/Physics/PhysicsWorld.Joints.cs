/*
 * Keeps the list of joints and turns each into Jitter constraints between two bodies. AddJoint
 * only queues a joint and raises _jointsWaiting; FormJoints lowers the flag and tries every joint
 * not yet formed. Break undoes what Form made but leaves the joint listed, so BreakJointsOf can
 * raise the flag for another try, while RemoveJoint also drops it from the list. A joint that
 * forbids collision is also entered in both bodies' NoContactWith lists, which Break clears again.
 */
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace CatapultKeep.Platform;

/// <summary>Ball-and-socket joints: formed once both bodies are in the world, broken when one leaves.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<BallSocketJoint> _joints = [];
    private bool _jointsWaiting;

    internal void AddJoint(BallSocketJoint joint)
    {
        if (_disposed || _joints.Contains(joint))
        {
            return;
        }

        _joints.Add(joint);
        _jointsWaiting = true;
    }

    internal void RemoveJoint(BallSocketJoint joint)
    {
        Break(joint);
        _joints.Remove(joint);
    }

    private void FormJoints()
    {
        _jointsWaiting = false;
        // A joint whose bodies are not both there stays listed and unformed, so a later call tries
        // it again.
        foreach (var joint in _joints)
        {
            if (!joint.IsFormed)
            {
                Form(joint);
            }
        }
    }

    private void Form(BallSocketJoint joint)
    {
        var ownComponent = joint.SceneObject.GetComponent<Rigidbody>();
        var connected = joint.ConnectedBody;
        if (!SceneEntity.Exists(ownComponent) || !SceneEntity.Exists(connected))
        {
            return;
        }

        var own = ownComponent.Runtime;
        var other = connected.Runtime;
        if (own is null || other is null || ReferenceEquals(own, other))
        {
            return;
        }

        var sceneObject = joint.SceneObject;
        // Anchor and axis are read from the object's pose at this moment, so a joint that forms
        // again takes the pose it has then.
        JVector anchor = sceneObject.TransformPoint(joint.Anchor);
        JVector axis = System.Numerics.Vector3.Normalize(sceneObject.TransformDirection(joint.Axis));

        var socket = _world.CreateConstraint<BallSocket>(own.Body, other.Body);
        socket.Initialize(anchor);
        joint.Socket = socket;
        // A limit of 180 or more adds no cone; 30 holds the swing between 0 and 30 degrees.
        if (joint.SwingLimit < 180f)
        {
            var cone = _world.CreateConstraint<ConeLimit>(own.Body, other.Body);
            cone.Initialize(axis, AngularLimit.FromDegree(0f, joint.SwingLimit));
            joint.Cone = cone;
        }

        // Only the full range, -180 to 180, goes without a twist limit; -180 to 90 still makes
        // one.
        if (joint.TwistMin > -180f || joint.TwistMax < 180f)
        {
            var twist = _world.CreateConstraint<TwistAngle>(own.Body, other.Body);
            twist.Initialize(axis, axis, AngularLimit.FromDegree(joint.TwistMin, joint.TwistMax));
            joint.Twist = twist;
        }

        joint.BodyA = own;
        joint.BodyB = other;
        if (!joint.EnableCollision)
        {
            KeepApart(own, other);
            KeepApart(other, own);
            // NoContactWith stops new pairs only, so contacts already held are ended here, after
            // the lists are filled. Any contact between the two involves one of own's shapes, so
            // other's need no pass.
            var shapes = own.Shapes;
            for (int i = 0; i < shapes.Count; i++)
            {
                Recheck(shapes[i]);
            }
        }
    }

    private void Break(BallSocketJoint joint)
    {
        RemoveConstraint(joint.Socket);
        RemoveConstraint(joint.Cone);
        RemoveConstraint(joint.Twist);
        joint.Socket = null;
        joint.Cone = null;
        joint.Twist = null;
        if (joint.BodyA is { } a && joint.BodyB is { } b)
        {
            // False when the list is null or lacks b, so a joint that allowed collision causes no
            // refresh.
            bool keptApart = a.NoContactWith?.Remove(b) == true;
            b.NoContactWith?.Remove(a);
            if (keptApart)
            {
                // Their shapes may touch again: let the broad phase look for those pairs.
                RefreshPairs(a);
            }
        }

        joint.BodyA = null;
        joint.BodyB = null;
    }

    /// <summary>A body leaving the world takes its joints with it; they form again when it is back.</summary>
    private void BreakJointsOf(PhysicsBody pb)
    {
        foreach (var joint in _joints)
        {
            if (ReferenceEquals(joint.BodyA, pb) || ReferenceEquals(joint.BodyB, pb))
            {
                // Break does not change _joints, so the loop may go on.
                Break(joint);
                _jointsWaiting = true;
            }
        }
    }

    private void RemoveConstraint(Constraint? constraint)
    {
        // Break clears the joint's references even when the removal is skipped here.
        if (constraint is not null && constraint.IsValid && !_disposed)
        {
            _world.Remove(constraint);
        }
    }

    private static void KeepApart(PhysicsBody a, PhysicsBody b)
    {
        a.NoContactWith ??= new List<PhysicsBody>(JitterRoom.JointsPerBody);
        if (!a.NoContactWith.Contains(b))
        {
            a.NoContactWith.Add(b);
        }
    }
}
