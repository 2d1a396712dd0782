using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CatapultKeep.Platform;

/// <summary>Where contacts come from: Jitter's new arbiters, the pair filters, and contacts ended by a layer or trigger change.</summary>
public sealed partial class PhysicsWorld
{
    private void Listen(PhysicsBody pb)
    {
        var body = pb.Body;

        // Jitter tells both bodies of a new arbiter; the first body's listener reports it.
        body.BeginCollide += arbiter =>
        {
            if (ReferenceEquals(arbiter.Body1, body))
            {
                OnBeginCollide(arbiter);
            }
        };
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!_shapesById.TryGetValue(data.Key.Key1, out var a) || !_shapesById.TryGetValue(data.Key.Key2, out var b))
        {
            return;
        }

        Vector3 origin = arbiter.Body1.Position;
        var sum = Vector3.Zero;
        int count = 0;
        AddContactPoint(data.UsageMask, ContactData.MaskContact0, origin, data.Contact0, ref sum, ref count);
        AddContactPoint(data.UsageMask, ContactData.MaskContact1, origin, data.Contact1, ref sum, ref count);
        AddContactPoint(data.UsageMask, ContactData.MaskContact2, origin, data.Contact2, ref sum, ref count);
        AddContactPoint(data.UsageMask, ContactData.MaskContact3, origin, data.Contact3, ref sum, ref count);
        _reports.SeeCollision(a, b, count > 0 ? sum / count : origin);
    }

    private static void AddContactPoint(uint usage, uint mask, Vector3 origin, in ContactData.Contact contact, ref Vector3 sum, ref int count)
    {
        if ((usage & mask) != 0)
        {
            sum += origin + (Vector3)contact.RelativePosition1;
            count++;
        }
    }

    /// <summary>Ends the contacts of a shape that may no longer have them (its layer, the matrix or its trigger switch changed).</summary>
    private void Recheck(ColliderShape shape)
    {
        _reports.Recheck(shape, this);
        _arbiterScratch.Clear();
        foreach (var arbiter in shape.Home.Body.Contacts)
        {
            ref var data = ref arbiter.Handle.Data;
            ulong otherId = data.Key.Key1 == shape.ShapeId ? data.Key.Key2 : data.Key.Key2 == shape.ShapeId ? data.Key.Key1 : 0;
            if (otherId == 0 || !_shapesById.TryGetValue(otherId, out var other))
            {
                continue;
            }

            if (shape.Owner.IsTrigger || other.Owner.IsTrigger || !PairTouches(shape, other))
            {
                _arbiterScratch.Add(arbiter);
            }
        }

        foreach (var arbiter in _arbiterScratch)
        {
            _world.Remove(arbiter);
        }

        _arbiterScratch.Clear();
    }

    /// <summary>
    /// The broad phase keeps a set of shape pairs whose boxes overlap and walks it every step; a
    /// crowd of kinematic units standing on the ground would fill it with pairs that can never
    /// touch. So the whole pair rule sits in the tree's own filter, and such pairs never enter the
    /// set. The tree asks when a shape is inserted or moved; whenever the answer for a shape may
    /// turn from no to yes (its body turns dynamic, its layer or the matrix changes, a joint that
    /// kept two bodies apart breaks) the shape is put through the tree again
    /// (<see cref="RefreshPairs(ColliderShape)"/>). Answers turning from yes to no need nothing:
    /// the tree asks again while walking the set, and drops such pairs as they drift apart.
    /// </summary>
    private bool TreeFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is ColliderShape a)
        {
            if (proxyB is ColliderShape b)
            {
                return ShapesMayPair(a, b);
            }

            if (proxyB is KinematicEntry entry)
            {
                return EntryMeets(entry, a, asCandidate: true);
            }
        }
        else if (proxyA is KinematicEntry entry)
        {
            return proxyB is ColliderShape b && EntryMeets(entry, b, asCandidate: false);
        }

        return World.DefaultDynamicTreeFilter(proxyA, proxyB);
    }

    /// <summary>Shapes of one body never touch; a pair with no dynamic party does not either.</summary>
    private bool ShapesMayPair(ColliderShape a, ColliderShape b)
    {
        var homeA = a.Home;
        var homeB = b.Home;
        return !ReferenceEquals(homeA, homeB)
            && (homeA.MovesFreely || homeB.MovesFreely)
            && PairTouches(a, b);
    }

    /// <summary>Puts a shape through the tree again, so pairs its filter now lets in are found before the next step.</summary>
    private void RefreshPairs(ColliderShape shape)
    {
        if (!shape.Live)
        {
            return;
        }

        if (shape.Entry is { } entry)
        {
            // What putting the shape itself through the tree would do to its box.
            shape.UpdateWorldBoundingBox();
            entry.Refit();
        }
        else
        {
            _world.DynamicTree.Update(shape);
        }
    }

    private void RefreshPairs(PhysicsBody pb)
    {
        var shapes = pb.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            RefreshPairs(shapes[i]);
        }
    }

    /// <summary>The narrow-phase filter Jitter calls while stepping; kept private so no Jitter type shows on the public surface.</summary>
    private sealed class TriggerFilter(PhysicsWorld owner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var a = (ColliderShape)shapeA;
            var b = (ColliderShape)shapeB;
            if (!a.Owner.IsTrigger && !b.Owner.IsTrigger)
            {
                return true;
            }

            // Only a real overlap counts; a swept (continuous) contact ahead of time has a negative depth.
            if (penetration >= 0f)
            {
                owner._reports.SeeTrigger(a, b, ((Vector3)pointA + (Vector3)pointB) * 0.5f);
            }

            return false;
        }
    }
}
