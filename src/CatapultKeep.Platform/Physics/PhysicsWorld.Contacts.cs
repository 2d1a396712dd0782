using System.Numerics;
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

    /// <summary>The filters Jitter calls while stepping; kept private so no Jitter type shows on the public surface.</summary>
    private sealed class Filters(PhysicsWorld owner) : IBroadPhaseFilter, INarrowPhaseFilter
    {
        // Units standing on the ground overlap it all the time: a pair with no dynamic party is
        // turned away before the layer look-up (Jitter would drop it next anyway).
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is ColliderShape a && proxyB is ColliderShape b
            && (a.Home.MovesFreely || b.Home.MovesFreely)
            && owner.PairTouches(a, b);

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
