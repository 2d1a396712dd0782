using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace CatapultKeep.Platform;

/// <summary>Ray casts and sphere overlaps against the shapes in the world, filtered by layer.</summary>
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly List<ColliderShape> _candidates = [];
    private LayerMask _queryMask;
    private bool _queryTriggers;

    /// <summary>
    /// The first shape on a layer of <paramref name="mask"/> along the ray, within
    /// <paramref name="maxDistance"/> of <paramref name="origin"/>. A shape the ray starts inside
    /// is not hit (the ray looks for surfaces ahead of it). The direction may have any length but
    /// zero; <paramref name="includeTriggers"/> says whether trigger shapes can be hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out RaycastHit hit, bool includeTriggers = true)
    {
        hit = default;
        float length = direction.Length();
        if (_disposed || !(length > 1e-12f) || !float.IsFinite(length) || !(maxDistance > 0f) || !IsFinite(origin))
        {
            return false;
        }

        FlushPending();
        var unit = direction / length;
        _queryMask = mask;
        _queryTriggers = includeTriggers;
        float reach = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!_world.DynamicTree.RayCast(origin, unit, reach, _rayPre, _rayPost, out var proxy, out var normal, out float lambda)
            || proxy is not ColliderShape shape)
        {
            return false;
        }

        hit = new RaycastHit(origin + (unit * lambda), normal, lambda, shape.Owner);
        return true;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the shapes on a layer of
    /// <paramref name="mask"/> that touch the sphere, in the order the shapes were created, so the
    /// same scene gives the same list every run. Allocates nothing once the list has grown.
    /// </summary>
    /// <returns>The number of shapes found.</returns>
    public int OverlapSphere(Vector3 center, float radius, LayerMask mask, List<Collider> results, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (_disposed || !(radius >= 0f) || !float.IsFinite(radius) || !IsFinite(center))
        {
            return 0;
        }

        FlushPending();
        _queryMask = mask;
        _queryTriggers = includeTriggers;
        _candidates.Clear();
        var sink = new ShapeSink(_candidates);
        var reach = new Vector3(radius);
        var box = new JBoundingBox(center - reach, center + reach);
        _world.DynamicTree.Query(ref sink, in box);

        var sphere = SupportPrimitives.CreateSphere(PhysicsMath.AtLeastTiny(radius));
        for (int i = 0; i < _candidates.Count; i++)
        {
            var shape = _candidates[i];
            if (!Accepts(shape))
            {
                continue;
            }

            var body = shape.Home.Body;
            JQuaternion orientation = body.Orientation;
            JVector offset = (Vector3)body.Position - center;
            if (NarrowPhase.Overlap(in sphere, in shape, in orientation, in offset))
            {
                results.Add(shape.Owner);
            }
        }

        _candidates.Clear();
        SortByCreation(results);
        return results.Count;
    }

    private bool Accepts(ColliderShape shape) =>
        shape.Live
        && _queryMask.Contains(shape.Owner.SceneObject.Layer)
        && (_queryTriggers || !shape.Owner.IsTrigger);

    private bool RayAccepts(IDynamicTreeProxy proxy) => proxy is ColliderShape shape && Accepts(shape);

    /// <summary>Jitter reports a ray starting inside a shape as a hit at distance 0 with no normal.</summary>
    private static bool RayKeeps(DynamicTree.RayCastResult result) => result.Lambda > 0f || result.Normal != JVector.Zero;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Insertion sort by identity (creation order): short lists, and no comparer to allocate.</summary>
    private static void SortByCreation(List<Collider> colliders)
    {
        for (int i = 1; i < colliders.Count; i++)
        {
            var item = colliders[i];
            int j = i - 1;
            while (j >= 0 && colliders[j].InstanceId > item.InstanceId)
            {
                colliders[j + 1] = colliders[j];
                j--;
            }

            colliders[j + 1] = item;
        }
    }

    /// <summary>Collects the tree's candidates without boxing or allocating.</summary>
    private readonly struct ShapeSink(List<ColliderShape> into) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item)
        {
            if (item is ColliderShape shape)
            {
                into.Add(shape);
            }
        }
    }
}
