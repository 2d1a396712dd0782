using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>
/// Contacts that began during a step, handed to the components after it in the order of their
/// shapes' creation. Solid contacts come from Jitter's arbiters (one per pair of shapes,
/// begun once and kept while the shapes touch); trigger overlaps never reach the solver, so their
/// pairs are tracked here: a pair lasts while the narrow phase keeps seeing it, or while both
/// bodies sleep.
/// </summary>
internal sealed class ContactReports
{
    /// <summary>
    /// Jitter finds contacts in the order of its pair hash set, which is seeded afresh in every
    /// process; the components hear them sorted by shape id instead, so one seed plays alike in
    /// every run (an arrow meeting two units in one step hits the same one first).
    /// </summary>
    private static readonly Comparison<ContactEvent> s_byShapes = static (x, y) =>
    {
        int c = x.A.ShapeId.CompareTo(y.A.ShapeId);
        if (c == 0)
        {
            c = x.B.ShapeId.CompareTo(y.B.ShapeId);
        }

        return c != 0 ? c : x.IsTrigger.CompareTo(y.IsTrigger);
    };

    private readonly List<ContactEvent> _events = [];
    private readonly List<TriggerPair> _pairs = [];
    private readonly Dictionary<(ulong, ulong), int> _pairIndex = [];
    private int _step;

    public int TriggerPairCount => _pairs.Count;

    /// <summary>Room for <paramref name="contacts"/> more contacts begun in one step and trigger pairs held at once.</summary>
    public void Reserve(int contacts)
    {
        _events.EnsureCapacity(_events.Count + contacts);
        _pairs.EnsureCapacity(_pairs.Count + contacts);
        _pairIndex.EnsureCapacity(_pairIndex.Count + contacts);
    }

    public void BeginStep() => _step++;

    /// <summary>The narrow phase found a trigger pair overlapping.</summary>
    public void SeeTrigger(ColliderShape a, ColliderShape b, Vector3 point)
    {
        if (a.ShapeId > b.ShapeId)
        {
            (a, b) = (b, a);
        }

        var key = (a.ShapeId, b.ShapeId);
        if (_pairIndex.TryGetValue(key, out int index))
        {
            _pairs[index] = _pairs[index] with { LastSeen = _step };
            return;
        }

        _pairIndex[key] = _pairs.Count;
        _pairs.Add(new TriggerPair(a, b, _step));
        _events.Add(new ContactEvent(a, b, IsTrigger: true, point, Vector3.Zero, Vector3.Zero));
    }

    /// <summary>Jitter began an arbiter between two solid shapes.</summary>
    public void SeeCollision(ColliderShape a, ColliderShape b, Vector3 point) =>
        _events.Add(new ContactEvent(a, b, IsTrigger: false, point, a.Home.Body.Velocity, b.Home.Body.Velocity));

    /// <summary>Ends the trigger pairs that stopped overlapping this step.</summary>
    public void EndStep()
    {
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            var pair = _pairs[i];
            bool asleep = !pair.A.Home.Body.IsActive && !pair.B.Home.Body.IsActive;
            if (pair.LastSeen != _step && !asleep)
            {
                RemovePairAt(i);
            }
        }
    }

    /// <summary>Ends every trigger pair of a shape that leaves the world.</summary>
    public void Forget(ColliderShape shape)
    {
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            var pair = _pairs[i];
            if (ReferenceEquals(pair.A, shape) || ReferenceEquals(pair.B, shape))
            {
                RemovePairAt(i);
            }
        }
    }

    /// <summary>Ends the trigger pairs of a shape that may no longer touch (layer or trigger change).</summary>
    public void Recheck(ColliderShape shape, PhysicsWorld world)
    {
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            var pair = _pairs[i];
            if ((ReferenceEquals(pair.A, shape) || ReferenceEquals(pair.B, shape))
                && (!world.PairTouches(pair.A, pair.B) || (!pair.A.Owner.IsTrigger && !pair.B.Owner.IsTrigger)))
            {
                RemovePairAt(i);
            }
        }
    }

    /// <summary>
    /// Calls the components of both parties, ordered by shape ids. A report whose shapes have
    /// left the world by its turn (an earlier handler removed one) is dropped.
    /// </summary>
    public void Deliver(Engine engine, IContactProbe? probe)
    {
        if (_events.Count > 1)
        {
            _events.Sort(s_byShapes);
        }

        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (!e.A.Live || !e.B.Live)
            {
                continue;
            }

            probe?.Delivered(e.A.Owner, e.B.Owner, e.IsTrigger);

            if (e.IsTrigger)
            {
                Send(engine, e.A, new TriggerCall(e.B.Owner));
                Send(engine, e.B, new TriggerCall(e.A.Owner));
            }
            else
            {
                Send(engine, e.A, new CollisionCall(new Collision(e.B.Owner, e.Point, e.VelocityB - e.VelocityA)));
                Send(engine, e.B, new CollisionCall(new Collision(e.A.Owner, e.Point, e.VelocityA - e.VelocityB)));
            }
        }

        _events.Clear();
    }

    /// <summary>Calls the components on the shape's own object and, when the body sits on another object, on that one too.</summary>
    private static void Send<TCall>(Engine engine, ColliderShape self, in TCall call)
        where TCall : struct, IContactCall
    {
        var own = self.Owner.SceneObject;
        Send(engine, own, call);
        if (!ReferenceEquals(self.Home.Object, own))
        {
            Send(engine, self.Home.Object, call);
        }
    }

    private static void Send<TCall>(Engine engine, SceneObject target, in TCall call)
        where TCall : struct, IContactCall
    {
        var components = target.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !target.ActiveInHierarchy)
            {
                continue;
            }

            try
            {
                call.Call(c);
            }
            catch (Exception ex)
            {
                engine.ReportException(c, call.Name, ex);
            }
        }
    }

    /// <summary>One kind of contact callback; a struct, so that sending one allocates nothing.</summary>
    private interface IContactCall
    {
        string Name { get; }

        void Call(Component component);
    }

    private readonly struct TriggerCall(Collider other) : IContactCall
    {
        public string Name => "OnTriggerEnter";

        public void Call(Component component) => component.CallOnTriggerEnter(other);
    }

    private readonly struct CollisionCall(Collision collision) : IContactCall
    {
        public string Name => "OnCollisionEnter";

        public void Call(Component component) => component.CallOnCollisionEnter(collision);
    }

    private void RemovePairAt(int index)
    {
        var pair = _pairs[index];
        _pairIndex.Remove((pair.A.ShapeId, pair.B.ShapeId));
        int last = _pairs.Count - 1;
        if (index != last)
        {
            var moved = _pairs[last];
            _pairs[index] = moved;
            _pairIndex[(moved.A.ShapeId, moved.B.ShapeId)] = index;
        }

        _pairs.RemoveAt(last);
    }

    private readonly record struct TriggerPair(ColliderShape A, ColliderShape B, int LastSeen);

    private readonly record struct ContactEvent(ColliderShape A, ColliderShape B, bool IsTrigger, Vector3 Point, Vector3 VelocityA, Vector3 VelocityB);
}
