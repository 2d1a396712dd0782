using System.Collections;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CatapultKeep.Platform;

/// <summary>
/// Kinematic bodies' shapes grouped into one tree entry per body (<see cref="KinematicEntry"/>),
/// and the bridge that tests them where Jitter meets the entry: a pair of the entry and a shape
/// found by the tree, and a swept shape's query that finds the entry among its candidates.
/// </summary>
public sealed partial class PhysicsWorld
{
    private bool _groupKinematicShapes = true;

    // The entry whose box the tree's update worked out last in this step (see KinematicEntry.BoxedNext).
    private KinematicEntry? _lastBoxed;

    // The swept query last looked up, for the candidates of one query come one after another.
    private object? _sweptQuery;
    private IList? _sweptQueries;

    /// <summary>
    /// Whether each kinematic body (without continuous collision) stands in Jitter's tree as one
    /// entry holding its shapes, rather than each shape on its own (on by default). Contacts,
    /// reports and queries are the same either way; a crowd of walking units costs far less
    /// with it on. Switching moves the shapes of the bodies there are now.
    /// </summary>
    public bool GroupKinematicShapes
    {
        get => _groupKinematicShapes;
        set
        {
            if (_groupKinematicShapes == value)
            {
                return;
            }

            _groupKinematicShapes = value;
            for (int i = 0; i < _bodies.Count; i++)
            {
                Regroup(_bodies[i]);
            }
        }
    }

    /// <summary>The tree's update after a step works <paramref name="entry"/>'s box out: it comes after the one before.</summary>
    internal void NoteBoxed(KinematicEntry entry)
    {
        if (_lastBoxed is { } last && !ReferenceEquals(last, entry))
        {
            last.BoxedNext = entry;
        }

        _lastBoxed = entry;
    }

    /// <summary>Groups or ungroups a body's shapes as its motion type, sweep setting and the switch now say.</summary>
    internal void Regroup(PhysicsBody pb)
    {
        if (_disposed)
        {
            return;
        }

        bool wanted = _groupKinematicShapes && pb.Component is { IsKinematic: true } && !pb.Body.EnableCcd;
        if (wanted)
        {
            pb.Group();
        }
        else
        {
            pb.Ungroup();
        }
    }

    /// <summary>
    /// Whether the tree keeps a pair of an entry and a shape: a shape of another body that moves
    /// freely (no shape of a kinematic body touches another kinematic or static shape), on a
    /// layer that touches one of the entry's. Without the layers a dead unit's limbs, lying in
    /// the crowd, paired with every living unit standing over them (150-200 entries each), pairs
    /// Jitter then kept, enumerated and handed here every step to find no shape that may touch.
    /// Joints are asked shape by shape when the pair is tested. The answer changes only when the
    /// shape's body turns dynamic or a layer (of either side) or the matrix changes, and each of
    /// these puts the shapes concerned through the tree again before the next step.
    /// When the entry is a candidate of a swept shape's query, its shapes are the candidates:
    /// each whose box meets the query's goes through Jitter's own candidate test.
    /// </summary>
    private bool EntryMeets(KinematicEntry entry, ColliderShape other, bool asCandidate)
    {
        if (ReferenceEquals(other.Home, entry.Home) || !other.Home.MovesFreely || !_layers.TouchesAny(other.Layer, entry.Layers))
        {
            return false;
        }

        if (asCandidate && JitterInternals.IsDiscoveringCcdContacts(_world) && SweptQueryOf(other) is { } query)
        {
            var box = other.WorldBoundingBox;
            var shapes = entry.Shapes;
            for (int i = 0; i < shapes.Count; i++)
            {
                if (!JBoundingBox.Disjoint(shapes[i].WorldBoundingBox, box))
                {
                    JitterInternals.FindCcdHit(_world, query, shapes[i]);
                }
            }

            return false;
        }

        return true;
    }

    /// <summary>
    /// The swept query of the shape while its candidates are being tested, or null. Jitter also
    /// asks the tree filter while it moves swept shapes between its passes; then no query holds
    /// the shape (each is emptied after its pass).
    /// </summary>
    private object? SweptQueryOf(ColliderShape shape)
    {
        if (_sweptQuery is { } last && ReferenceEquals(JitterInternals.QueryShape(last), shape))
        {
            return last;
        }

        var queries = _sweptQueries ??= JitterInternals.CcdQueries(_world);
        ulong id = shape.ShapeId;
        int low = 0;
        int high = queries.Count - 1;
        while (low <= high)
        {
            int middle = low + ((high - low) >> 1);
            var query = queries[middle]!;
            RigidBodyShape? held = JitterInternals.QueryShape(query);
            if (held is null || held.ShapeId > id)
            {
                high = middle - 1;
            }
            else if (held.ShapeId < id)
            {
                low = middle + 1;
            }
            else
            {
                _sweptQuery = query;
                return query;
            }
        }

        return null;
    }

    /// <summary>Jitter found an entry and a shape whose boxes overlap: each of the entry's shapes that Jitter would have paired with it is tested as Jitter tests a pair.</summary>
    private void DetectWithEntry(KinematicEntry entry, IDynamicTreeProxy other)
    {
        if (other is not ColliderShape shape)
        {
            return;
        }

        var box = shape.WorldBoundingBox;
        var shapes = entry.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var mine = shapes[i];
            if (ShapesMayPair(mine, shape) && !JBoundingBox.Disjoint(mine.WorldBoundingBox, box))
            {
                JitterInternals.Detect(_world, mine, shape);
            }
        }
    }

    /// <summary>Ends every contact of a shape, as Jitter does when a shape leaves its body.</summary>
    internal void EndContactsOf(ColliderShape shape)
    {
        _arbiterScratch.Clear();
        ulong id = shape.ShapeId;
        foreach (var arbiter in shape.Home.Body.Contacts)
        {
            var key = arbiter.Handle.Data.Key;
            if (key.Key1 == id || key.Key2 == id)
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
    /// The broad-phase filter Jitter asks before testing a pair: pairs of two shapes go on to its
    /// narrow phase; a pair with an entry is tested here, shape by shape, and goes no further.
    /// </summary>
    private sealed class EntryPairs(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is KinematicEntry a)
            {
                owner.DetectWithEntry(a, proxyB);
                return false;
            }

            if (proxyB is KinematicEntry b)
            {
                owner.DetectWithEntry(b, proxyA);
                return false;
            }

            return true;
        }
    }
}
