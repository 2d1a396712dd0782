using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace CatapultKeep.Platform;

/// <summary>Ray casts and sphere overlaps against the shapes in the world, filtered by layer.</summary>
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int[] _walk = new int[64];
    private readonly List<Collider> _firstScratch = [];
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
            || (proxy as ColliderShape ?? (proxy as KinematicEntry)?.RayHit) is not { } shape)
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
        if (!StartSphereQuery(center, radius, mask, includeTriggers))
        {
            return 0;
        }

        if (ReadsLayerGroups(mask))
        {
            CollectOnMaskLayers(center, radius, results);
        }
        else
        {
            CollectTouchingSphere(center, radius, results);
            SortByCreation(results);
        }

        return results.Count;
    }

    /// <summary>
    /// The first collider in the list <see cref="OverlapSphere"/> would fill that
    /// <paramref name="accept"/> takes, or null: the answer of filling the list and looking
    /// through it in order, without building it. A unit looking for one opponent in a crowd would
    /// otherwise collect and sort a couple of hundred colliders only to take the first. Allocates nothing.
    /// </summary>
    /// <remarks>
    /// The test must only read (and query nothing of this world): it may be asked about colliders
    /// in another order than the list's, and about some that the list puts after the answer.
    /// </remarks>
    public Collider? FirstOverlapSphere(Vector3 center, float radius, LayerMask mask, Func<Collider, bool> accept, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(accept);
        if (!StartSphereQuery(center, radius, mask, includeTriggers))
        {
            return null;
        }

        if (ReadsLayerGroups(mask))
        {
            return FirstOnMaskLayers(center, radius, mask.Bits, includeTriggers, accept);
        }

        var touching = _firstScratch;
        touching.Clear();
        CollectTouchingSphere(center, radius, touching);
        SortByCreation(touching);
        Collider? first = null;
        foreach (var collider in touching)
        {
            if (accept(collider))
            {
                first = collider;
                break;
            }
        }

        touching.Clear();
        return first;
    }

    /// <summary>
    /// Each group is in creation order, so its first shape that touches the sphere and is
    /// accepted is that group's answer, and nothing later in a group can come before an answer
    /// already found in another.
    /// </summary>
    private Collider? FirstOnMaskLayers(Vector3 center, float radius, uint layerBits, bool triggers, Func<Collider, bool> accept)
    {
        var sphere = new SphereOnTree(_world.DynamicTree.Nodes, center, radius, triggers);
        Collider? first = null;
        for (uint bits = layerBits; bits != 0; bits &= bits - 1)
        {
            var group = _byLayer.On(BitOperations.TrailingZeroCount(bits));
            for (int i = 0; i < group.Count; i++)
            {
                var shape = group[i];
                var owner = shape.Owner;
                if (first is not null && owner.InstanceId > first.InstanceId)
                {
                    break;
                }

                if (sphere.Finds(shape) && accept(owner))
                {
                    first = owner;
                    break;
                }
            }
        }

        return first;
    }

    /// <summary>False for a query that can find nothing (a disposed world, a bad sphere); otherwise the pending shapes join and the filter is set.</summary>
    private bool StartSphereQuery(Vector3 center, float radius, LayerMask mask, bool includeTriggers)
    {
        if (_disposed || !(radius >= 0f) || !float.IsFinite(radius) || !IsFinite(center))
        {
            return false;
        }

        FlushPending();
        _queryMask = mask;
        _queryTriggers = includeTriggers;
        return true;
    }

    private bool ReadsLayerGroups(LayerMask mask) => _byLayer.CountOn(mask) * LayerScanShare <= _shapes.Count;

    /// <summary>
    /// The layers of the mask hold at most this share of the world's shapes (one in four) for the
    /// query to read their groups rather than walk the tree.
    /// </summary>
    private const int LayerScanShare = 4;

    /// <summary>
    /// Reads the shapes on the mask's layers group by group and keeps those the tree walk would
    /// keep (<see cref="SphereOnTree"/>). Each group is in creation order, so a mask of one layer
    /// gives the list already sorted.
    /// </summary>
    private void CollectOnMaskLayers(Vector3 center, float radius, List<Collider> results)
    {
        var sphere = new SphereOnTree(_world.DynamicTree.Nodes, center, radius, _queryTriggers);
        int groupsFound = 0;
        for (uint bits = _queryMask.Bits; bits != 0; bits &= bits - 1)
        {
            var group = _byLayer.On(BitOperations.TrailingZeroCount(bits));
            int before = results.Count;
            for (int i = 0; i < group.Count; i++)
            {
                var shape = group[i];
                if (sphere.Finds(shape))
                {
                    results.Add(shape.Owner);
                }
            }

            if (results.Count > before)
            {
                groupsFound++;
            }
        }

        if (groupsFound > 1)
        {
            SortByCreation(results);
        }
    }

    /// <summary>
    /// Walks the broad-phase tree down the branches whose boxes the sphere reaches. A unit's
    /// search for targets covers a crowd, thousands of shapes, most of them on layers it does
    /// not look for: the sphere prunes the branches a box around it would still visit, and the
    /// layer is checked before any shape's pose is read.
    /// </summary>
    private void CollectTouchingSphere(Vector3 center, float radius, List<Collider> results)
    {
        var tree = _world.DynamicTree;
        int root = tree.Root;
        if (root == DynamicTree.NullNode)
        {
            return;
        }

        var nodes = tree.Nodes;
        var centre = Vector128.Create(center.X, center.Y, center.Z, 0f);
        float reach = radius * radius;
        int count = 0;
        Push(ref count, root);
        while (count > 0)
        {
            ref readonly var node = ref nodes[_walk[--count]];
            if (!SphereReachesBox(node.ExpandedBox, centre, reach))
            {
                continue;
            }

            if (node.Proxy is null)
            {
                Push(ref count, node.Left);
                Push(ref count, node.Right);
            }
            else if (node.Proxy is ColliderShape shape)
            {
                if (Accepts(shape) && shape.TouchesSphere(center, radius))
                {
                    results.Add(shape.Owner);
                }
            }
            else if (node.Proxy is KinematicEntry entry)
            {
                var shapes = entry.Shapes;
                for (int i = 0; i < shapes.Count; i++)
                {
                    if (Accepts(shapes[i]) && shapes[i].TouchesSphere(center, radius))
                    {
                        results.Add(shapes[i].Owner);
                    }
                }
            }
        }
    }

    private void Push(ref int count, int node)
    {
        if (count == _walk.Length)
        {
            Array.Resize(ref _walk, _walk.Length * 2);
        }

        _walk[count++] = node;
    }

    /// <summary>Whether the sphere reaches the box: the squared gap from the centre to the box is within the squared radius.</summary>
    private static bool SphereReachesBox(in TreeBox box, Vector128<float> centre, float radiusSquared)
    {
        var below = Vector128.Max(box.VectorMin - centre, Vector128<float>.Zero);
        var above = Vector128.Max(centre - box.VectorMax, Vector128<float>.Zero);
        var gap = (below + above).WithElement(3, 0f);
        return Vector128.Dot(gap, gap) <= radiusSquared;
    }


    private bool Accepts(ColliderShape shape) =>
        shape.Live
        && _queryMask.Contains(shape.Owner.SceneObject.Layer)
        && (_queryTriggers || !shape.Owner.IsTrigger);

    // A kinematic entry tests its shapes one by one (KinematicEntry.RayCast).
    private bool RayAccepts(IDynamicTreeProxy proxy) => proxy is ColliderShape shape ? Accepts(shape) : proxy is KinematicEntry;

    internal bool RayAccepts(ColliderShape shape) => Accepts(shape);

    private static bool RayKeeps(DynamicTree.RayCastResult result) => RayKeeps(result.Lambda, result.Normal);

    /// <summary>Jitter reports a ray starting inside a shape as a hit at distance 0 with no normal.</summary>
    internal static bool RayKeeps(float lambda, JVector normal) => lambda > 0f || normal != JVector.Zero;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Sorted by identity (creation order); identities are unique, so any sort gives the one order.</summary>
    private static void SortByCreation(List<Collider> colliders) =>
        CollectionsMarshal.AsSpan(colliders).Sort(static (a, b) => a.InstanceId.CompareTo(b.InstanceId));

    /// <summary>
    /// The sphere as the reads of layer groups test it, keeping what the tree walk would keep: a
    /// shape in the tree (a trigger only when triggers count) whose tree box the sphere reaches
    /// (the walk reaches every such leaf, since a branch's box holds its children's) and which
    /// touches the sphere exactly.
    /// </summary>
    private readonly ref struct SphereOnTree
    {
        private readonly ReadOnlySpan<DynamicTree.Node> _nodes;
        private readonly Vector3 _center;
        private readonly float _radius;
        private readonly Vector128<float> _centre;
        private readonly float _reach;
        private readonly bool _triggers;

        public SphereOnTree(ReadOnlySpan<DynamicTree.Node> nodes, Vector3 center, float radius, bool triggers)
        {
            _nodes = nodes;
            _center = center;
            _radius = radius;
            _centre = Vector128.Create(center.X, center.Y, center.Z, 0f);
            _reach = radius * radius;
            _triggers = triggers;
        }

        public bool Finds(ColliderShape shape)
        {
            // A grouped shape is in the tree through its body's entry.
            IDynamicTreeProxy proxy = shape.Entry is { } entry ? entry : shape;
            int node = proxy.NodePtr;
            return (uint)node < (uint)_nodes.Length
                && ReferenceEquals(_nodes[node].Proxy, proxy)
                && (_triggers || !shape.Owner.IsTrigger)
                && SphereReachesBox(_nodes[node].ExpandedBox, _centre, _reach)
                && shape.TouchesSphere(_center, _radius);
        }
    }
}
