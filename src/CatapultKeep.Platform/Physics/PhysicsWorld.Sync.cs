using System.Numerics;
using Jitter2.LinearMath;

namespace CatapultKeep.Platform;

/// <summary>Keeping bodies and their scene objects in step, before and after each simulation step.</summary>
public sealed partial class PhysicsWorld
{
    private const float RestDistance = 1e-5f;
    private const float RestAngle = 1e-5f;

    private readonly List<PhysicsBody> _writeOrder = [];
    private int _seenMatrixVersion;

    // Set when an object in the scene takes another layer (a shape's is read from its object when made).
    private bool _layerSetSinceCheck;

    // The last parent frame the write-back worked out: projectiles share the level as parent, so
    // its inverse is computed once per step rather than once per body.
    private SceneObject? _frameParent;
    private long _frameStamp = -1;
    private Matrix4x4 _frameToLocal;
    private Quaternion _frameTurnBack;

    /// <summary>
    /// Layer changes end contacts that may no longer be; moved child shapes are placed again;
    /// kinematic bodies get the velocity that takes them to their object's pose over the step;
    /// static and dynamic bodies whose objects the game moved are put there. Objects nobody moved
    /// are told apart by their pose stamps, without reading (and so rebuilding) their world poses.
    /// </summary>
    private void SyncBeforeStep(float stepSeconds)
    {
        CheckLayers();
        CheckChildShapes();
        FlushPending();

        for (int i = 0; i < _bodies.Count; i++)
        {
            WarmBodiesAhead(i);
            var pb = _bodies[i];
            long stamp = pb.Object.WorldPoseVersion;
            bool moved = stamp != pb.SyncedStamp;
            if (pb.IsKinematic)
            {
                if (moved || pb.Following)
                {
                    pb.SyncedStamp = stamp;
                    Follow(pb, moved, stepSeconds);
                }
            }
            else
            {
                // Torques added in the physics-step calls act before the step: hold the spin first.
                LimitSpin(pb);
            }

            if (!pb.IsKinematic && moved)
            {
                var position = pb.Object.Position;
                var rotation = pb.Object.Rotation;
                pb.Body.Position = pb.BodyPositionFor(position, rotation);
                pb.Body.Orientation = rotation;
                pb.SyncedPosition = position;
                pb.SyncedRotation = rotation;
                pb.SyncedStamp = stamp;
            }
        }
    }

    /// <summary>
    /// As the child shape check does (<see cref="WarmChildShapesAhead"/>): each body's stamp is
    /// read through its object, and a walking unit's body is given a velocity, so the bodies, their
    /// objects and their Jitter bodies a few places ahead are asked for.
    /// </summary>
    private void WarmBodiesAhead(int i)
    {
        if (i + (2 * WarmAhead) < _bodies.Count)
        {
            CacheHint.Prefetch(_bodies[i + (2 * WarmAhead)], 2);
        }

        if (i + WarmAhead < _bodies.Count)
        {
            var ahead = _bodies[i + WarmAhead];
            CacheHint.Prefetch(ahead.Object, 5);
            CacheHint.Prefetch(ahead.Body, 2);
        }
    }

    /// <summary>
    /// Sweeping (rather than placing) a kinematic body lets the solver push what stands in its
    /// way. Once it has caught up with a resting object its velocity goes back to exactly zero,
    /// so it can sleep.
    /// </summary>
    private static void Follow(PhysicsBody pb, bool moved, float stepSeconds)
    {
        if (moved)
        {
            pb.Object.GetWorldPose(out var matrix, out var turn);
            pb.SyncedPosition = matrix.Translation;
            pb.SyncedRotation = turn;
        }

        var position = pb.SyncedPosition;
        var rotation = pb.SyncedRotation;
        var body = pb.Body;
        var target = pb.BodyPositionFor(position, rotation);
        var gap = target - (Vector3)body.Position;
        if (gap.LengthSquared() > KinematicTeleportDistance * KinematicTeleportDistance)
        {
            body.Position = target;
            body.Orientation = rotation;
            pb.Placed();
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            pb.Following = false;
            pb.Turning = false;
            return;
        }

        // Most units only walk: with the object not turning and the body at its turn, skip the turn maths.
        Quaternion current = body.Orientation;
        bool turning = pb.Turning || MathF.Abs(Quaternion.Dot(current, rotation)) < 1f - 1e-7f;
        var spin = turning ? PhysicsMath.AngularVelocity(current, rotation, stepSeconds) : Vector3.Zero;
        bool arrived = gap.LengthSquared() < RestDistance * RestDistance && spin.LengthSquared() * stepSeconds * stepSeconds < RestAngle * RestAngle;
        if (arrived)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            pb.Following = false;
            pb.Turning = false;
            return;
        }

        body.Velocity = gap / stepSeconds;
        if (turning)
        {
            body.AngularVelocity = spin;
        }

        pb.Turning = spin != Vector3.Zero;
        pb.Following = true;
    }

    /// <summary>
    /// Holds a dynamic body's spin to its component's limit. Written through the body's data
    /// (<see cref="Rigidbody.WriteAngularVelocity"/>): Jitter's setter would put a
    /// continuous-collision body through the tree again for every change, which a steered arrow
    /// at its limit asks for twice a step. Its tree box, worked out for the faster spin, still
    /// holds every place the slower spin can take it to, and the step measures it again.
    /// </summary>
    private static void LimitSpin(PhysicsBody pb)
    {
        if (pb.Component is not { } rigidbody)
        {
            return;
        }

        var spin = pb.Body.AngularVelocity;
        float max = rigidbody.MaxAngularVelocity;
        float length = spin.Length();
        if (length > max && length > 0f)
        {
            Rigidbody.WriteAngularVelocity(pb.Body, spin * (max / length));
        }
    }

    /// <summary>Dynamic bodies move their objects, parents first, so a child's pose is set in its parent's new frame.</summary>
    private void WriteBack()
    {
        _writeOrder.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var pb = _bodies[i];
            if (pb.MovesFreely)
            {
                pb.Depth = DepthOf(pb.Object);
                _writeOrder.Add(pb);
            }
        }

        SortByDepth(_writeOrder);
        for (int i = 0; i < _writeOrder.Count; i++)
        {
            var pb = _writeOrder[i];
            LimitSpin(pb);
            var sceneObject = pb.Object;
            if (!pb.Body.IsActive && sceneObject.WorldPoseVersion == pb.SyncedStamp)
            {
                // Asleep, and neither it nor a parent was moved: nothing to write.
                continue;
            }

            Quaternion rotation = pb.Body.Orientation;
            var position = pb.ObjectPosition();
            var parent = sceneObject.Parent;
            if (parent is null)
            {
                sceneObject.LocalPosition = position;
                sceneObject.LocalRotation = rotation;
            }
            else
            {
                UseFrameOf(parent);
                sceneObject.LocalPosition = Vector3.Transform(position, _frameToLocal);
                sceneObject.LocalRotation = _frameTurnBack * rotation;
            }

            pb.SyncedPosition = position;
            pb.SyncedRotation = rotation;
            pb.SyncedStamp = sceneObject.WorldPoseVersion;
        }

        _writeOrder.Clear();
        _frameParent = null;
    }

    private void UseFrameOf(SceneObject parent)
    {
        long stamp = parent.WorldPoseVersion;
        if (ReferenceEquals(parent, _frameParent) && stamp == _frameStamp)
        {
            return;
        }

        _frameParent = parent;
        _frameStamp = stamp;
        _frameToLocal = parent.WorldToLocalMatrix;
        _frameTurnBack = Quaternion.Inverse(parent.Rotation);
    }

    /// <summary>A shape's layer or the matrix changed: contacts the pair may no longer have end now.</summary>
    private void CheckLayers()
    {
        bool matrixChanged = _layers.Version != _seenMatrixVersion;
        if (!matrixChanged && !_layerSetSinceCheck)
        {
            // Most steps: no object's layer was set, so no shape's can differ from its own.
            return;
        }

        _seenMatrixVersion = _layers.Version;
        _layerSetSinceCheck = false;
        for (int i = 0; i < _shapes.Count; i++)
        {
            var shape = _shapes[i];
            int layer = shape.Owner.SceneObject.Layer;
            if (layer != shape.Layer || matrixChanged)
            {
                shape.Layer = layer;
                Recheck(shape);
                RefreshPairs(shape);
            }
        }
    }

    /// <summary>
    /// A shape on a child object moves with its body; if the child (or an object between it and
    /// the body) moved, turned or changed parent, the shape is placed again, or goes to the body it
    /// now belongs to. A static shape whose object was put under a body joins that body.
    /// </summary>
    private void CheckChildShapes()
    {
        for (int i = _childShapes.Count - 1; i >= 0; i--)
        {
            WarmChildShapesAhead(i);
            var shape = _childShapes[i];

            // One walk up gives the stamp to compare (the newest from the shape's object to the
            // root, as ComputePathStamp) and brings up to date the poses the placement reads.
            long stamp = shape.Owner.SceneObject.RefreshWorldPose();
            if (stamp == shape.PathStamp)
            {
                continue;
            }

            // The body is then still above the shape, its pose brought up to date with the walk.
            if (!HomeIsStillNearest(shape))
            {
                Rehome(shape);
                continue;
            }

            shape.MeasurePlacement(stamp, refreshed: true);
            var home = shape.Home;
            if (home.IsKinematic && !home.MassDirty)
            {
                home.PlaceMovedShape(shape);
            }
            else
            {
                MarkMassDirty(home);
            }
        }

        for (int i = _bodies.Count - 1; i >= 0; i--)
        {
            var pb = _bodies[i];
            if (pb.IsStatic && !ReferenceEquals(pb.Object.Parent, pb.SyncedParent))
            {
                pb.SyncedParent = pb.Object.Parent;
                if (NearestBody(pb.Object) is not null)
                {
                    Rehome(pb.Shapes[0]);
                }
            }
        }
    }

    // How many limbs ahead of the one being checked the next link of their chains is asked for.
    private const int WarmAhead = 4;

    /// <summary>
    /// The check reads, for each limb, its shape, its collider and its scene object (which links
    /// to the body's, shared by the limbs of one unit). With a thousand units the limbs are no
    /// longer in the caches when physics runs, and each limb waited for three loads, one after the
    /// other: the check cost three times as much per unit at 500 a side as at 200. Each link is
    /// asked for here a few limbs before its turn, the shape first, then its collider (whose
    /// address the shape gives once it has arrived) and its scene object, so those waits overlap.
    /// </summary>
    private void WarmChildShapesAhead(int i)
    {
        if (i >= 3 * WarmAhead)
        {
            CacheHint.Prefetch(_childShapes[i - (3 * WarmAhead)], 4);
        }

        if (i >= 2 * WarmAhead)
        {
            CacheHint.Prefetch(_childShapes[i - (2 * WarmAhead)].Owner, 2);
        }

        if (i >= WarmAhead)
        {
            CacheHint.Prefetch(_childShapes[i - WarmAhead].Owner.SceneObject, 5);
        }
    }

    /// <summary>
    /// Whether the shape's body is still the nearest above it. That answer changes only when the
    /// shape's object or an ancestor takes another parent or a body comes or goes on that line,
    /// which stamps the subtree concerned (<see cref="SceneObject.LineageStamp"/>), so it is looked
    /// up again only then: thousands of animated limbs move every step, and walking up each one's
    /// ancestors asking for a rigid body was a fifth of the child shapes' check. Arrows are made,
    /// stuck and destroyed in most frames of a battle; each stamps only its own few objects.
    /// </summary>
    private static bool HomeIsStillNearest(ColliderShape shape)
    {
        long now = shape.Owner.SceneObject.LineageStamp;
        if (shape.HomeFoundAt == now)
        {
            return true;
        }

        if (!ReferenceEquals(NearestBody(shape.Owner.SceneObject), shape.Home))
        {
            return false;
        }

        shape.HomeFoundAt = now;
        return true;
    }

    private void Rehome(ColliderShape shape)
    {
        var c = shape.Owner;
        Detach(shape);
        _pending.Add(c);
    }

    private static int DepthOf(SceneObject sceneObject)
    {
        int depth = 0;
        for (var p = sceneObject.Parent; p is not null; p = p.Parent)
        {
            depth++;
        }

        return depth;
    }

    /// <summary>Stable insertion sort: the list is short and nearly always sorted already.</summary>
    private static void SortByDepth(List<PhysicsBody> bodies)
    {
        for (int i = 1; i < bodies.Count; i++)
        {
            var item = bodies[i];
            int j = i - 1;
            while (j >= 0 && bodies[j].Depth > item.Depth)
            {
                bodies[j + 1] = bodies[j];
                j--;
            }

            bodies[j + 1] = item;
        }
    }
}
