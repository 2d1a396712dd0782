using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace CatapultKeep.Platform;

/// <summary>
/// The one entry Jitter's tree holds for a kinematic body's shapes (a walking unit's dozen limbs):
/// its box holds theirs. The shapes leave the tree and the body's shape list while the body is
/// kinematic, but keep their link to the body, so that Jitter's own pair test, sweep and ray
/// tests read the body's pose for them as before. An animated limb leaves its tree box nearly
/// every step, and each new box made Jitter search the crowd for pairs, nearly all of them with
/// other units' limbs, which cannot touch (no dynamic party); the entry leaves its box far less
/// often, and a search finds a dozen times fewer neighbours.
/// <para>Each shape's own box is worked out at the moments Jitter would have worked it out were
/// the shape in the tree: in the tree's update after each step while the body is awake, when the
/// body is placed (its pose set), when the shape joins, and when it is put through the tree
/// again (<see cref="PhysicsWorld"/>'s pair refresh). So every pair Jitter would have tested
/// (the pair filter passes and the two shape boxes overlap) is tested, through Jitter's own code,
/// when the world's broad-phase filter meets the entry; see <see cref="PhysicsWorld"/>.</para>
/// </summary>
internal sealed class KinematicEntry(PhysicsWorld world, PhysicsBody home) : IDynamicTreeProxy, IUpdatableBoundingBox, IRayCastable
{
    private readonly List<ColliderShape> _shapes = [];

    // Set while the entry is put through the tree for a change made between steps: the shapes'
    // boxes are already new, and only their union is wanted.
    private bool _refitting;

    public PhysicsBody Home { get; } = home;

    public List<ColliderShape> Shapes => _shapes;

    /// <summary>
    /// The layers of the shapes (one bit each), as the filters last saw them (<see cref="ColliderShape.Layer"/>):
    /// a shape on a layer that touches none of these pairs with no shape of the entry, so the tree keeps no pair for it.
    /// </summary>
    public uint Layers { get; private set; }

    /// <summary>Whether the entry is in Jitter's tree (it is while it holds a shape).</summary>
    public bool InTree { get; private set; }

    /// <summary>The shape the last ray cast through the entry hit.</summary>
    public ColliderShape? RayHit { get; private set; }

    int IDynamicTreeProxy.NodePtr { get; set; }

    int IPartitionedSetIndex.SetIndex { get; set; } = -1;

    public int NodePtr => ((IDynamicTreeProxy)this).NodePtr;

    public JVector Velocity => Home.Body.Velocity;

    public JBoundingBox WorldBoundingBox { get; private set; }

    /// <summary>
    /// The tree's update after a step (the entry is always in its active part). The shapes of a
    /// sleeping body keep their boxes, as their own proxies would have, asleep with the body.
    /// </summary>
    public void UpdateWorldBoundingBox(float dt)
    {
        if (_refitting || !Home.Body.IsActive)
        {
            if (!_refitting)
            {
                // Asleep, it is not boxed after any other: it keeps no entry that may have gone.
                BoxedNext = null;
            }

            WorldBoundingBox = Union();
            return;
        }

        world.NoteBoxed(this);
        WarmNextBoxed();

        // What each shape's own update would work out (a kinematic body without continuous
        // collision has no swept bounds), with the body's pose read once.
        ref var data = ref Home.Body.Data;
        var box = _shapes[0].PlaceBox(data.Orientation, data.Position);
        for (int i = 1; i < _shapes.Count; i++)
        {
            var other = _shapes[i].PlaceBox(data.Orientation, data.Position);
            box.Min = JVector.Min(box.Min, other.Min);
            box.Max = JVector.Max(box.Max, other.Max);
        }

        WorldBoundingBox = box;
    }

    /// <summary>
    /// The entry whose box the tree's update worked out after this one's in the last step. The
    /// update goes through its awake entries in the order of its own list, which changes only
    /// when entries come, go or sleep, so this is nearly always the one that comes next.
    /// </summary>
    public KinematicEntry? BoxedNext { get; set; }

    /// <summary>
    /// A thousand entries' shapes are out of the caches by the time the tree's update works their
    /// boxes out, and each entry waited on memory for its shapes one after another (the update
    /// cost half as much again per unit at 500 a side as at 200). So each entry asks for what the
    /// next one will read (its shapes, body and Jitter body) and for the list of the one after, as
    /// <see cref="PhysicsWorld"/>'s child shape check does. A wrong guess only warms the wrong
    /// memory; nothing read or written changes.
    /// </summary>
    private void WarmNextBoxed()
    {
        if (BoxedNext is not { } next)
        {
            return;
        }

        if (next.BoxedNext is { } after)
        {
            CacheHint.Prefetch(after, 1);
            CacheHint.Prefetch(after._shapes, 1);
        }

        var shapes = CollectionsMarshal.AsSpan(next._shapes);
        for (int i = 0; i < shapes.Length; i++)
        {
            CacheHint.Prefetch(shapes[i], 3);
        }

        CacheHint.Prefetch(next.Home, 1);
        CacheHint.Prefetch(next.Home.Body, 1);
    }

    /// <summary>Takes in a shape whose box is already worked out, and lets the tree see the new union.</summary>
    public void Add(ColliderShape shape)
    {
        shape.Entry = this;
        _shapes.Add(shape);
        Refit();
    }

    /// <summary>Lets a shape go; the last one takes the entry out of the tree.</summary>
    public void Remove(ColliderShape shape)
    {
        shape.Entry = null;
        _shapes.Remove(shape);
        CountLayers();
        if (_shapes.Count == 0)
        {
            LeaveTree();
        }
    }

    /// <summary>Works the shapes' boxes out at the body's pose now, as Jitter does when a body is placed.</summary>
    public void Placed()
    {
        for (int i = 0; i < _shapes.Count; i++)
        {
            _shapes[i].UpdateWorldBoundingBox();
        }

        Refit();
    }

    /// <summary>A shape's box changed between steps: the entry's box follows, and the tree finds its new pairs.</summary>
    public void Refit()
    {
        if (_shapes.Count == 0)
        {
            return;
        }

        var tree = world.JitterWorld.DynamicTree;
        CountLayers();
        WorldBoundingBox = Union();
        if (!InTree)
        {
            tree.AddProxy(this, active: true);
            InTree = true;
            return;
        }

        _refitting = true;
        try
        {
            tree.Update(this);
        }
        finally
        {
            _refitting = false;
        }
    }

    public void LeaveTree()
    {
        if (InTree)
        {
            InTree = false;
            BoxedNext = null;
            world.JitterWorld.DynamicTree.RemoveProxy(this);
        }
    }

    /// <summary>The nearest shape the ray hits that the world's current ray query accepts.</summary>
    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        RayHit = null;
        normal = JVector.Zero;
        lambda = float.MaxValue;
        for (int i = 0; i < _shapes.Count; i++)
        {
            var shape = _shapes[i];
            if (world.RayAccepts(shape)
                && shape.RayCast(origin, direction, out var n, out float l)
                && PhysicsWorld.RayKeeps(l, n)
                && l < lambda)
            {
                RayHit = shape;
                normal = n;
                lambda = l;
            }
        }

        return RayHit is not null;
    }

    /// <summary>
    /// Every change of a shape's layer comes here before the tree searches again: the layer check
    /// before each step puts the shape through the tree (<see cref="Refit"/>), as does a shape joining.
    /// </summary>
    private void CountLayers()
    {
        uint layers = 0;
        for (int i = 0; i < _shapes.Count; i++)
        {
            layers |= LayerMatrix.Bit(_shapes[i].Layer);
        }

        Layers = layers;
    }

    private JBoundingBox Union()
    {
        var box = _shapes[0].WorldBoundingBox;
        for (int i = 1; i < _shapes.Count; i++)
        {
            var other = _shapes[i].WorldBoundingBox;
            box.Min = JVector.Min(box.Min, other.Min);
            box.Max = JVector.Max(box.Max, other.Max);
        }

        return box;
    }
}
