using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CatapultKeep.Platform;

/// <summary>
/// The physics of one engine, on Jitter2: rigid bodies, shapes, a layer matrix, ray casts, sphere
/// overlaps and contact reports. Get it with <c>engine.GetSystem&lt;PhysicsWorld&gt;()</c>; the
/// components find it themselves.
/// <para>Every physics step: shapes enabled since the last step join; kinematic bodies take up
/// their objects' poses; bodies whose objects the game moved are placed there; Jitter steps once,
/// single-threaded (repeatable from run to run); dynamic bodies write their poses back, parents
/// before children; then the contacts that began are reported.</para>
/// <para>Reports: a trigger starting to overlap another shape calls
/// <see cref="Component.OnTriggerEnter"/> once; two solid shapes starting to touch call
/// <see cref="Component.OnCollisionEnter"/> once. Each party's report goes to every component of
/// the object carrying the shape and, for a shape on a child of its body's object, of the body's
/// object too; disabled components are told as well (they still see the world). A contact needs
/// one dynamic party: kinematic and static shapes do not report touching each other.</para>
/// <para>Queries see the shapes where the last step left them, shapes added since included.</para>
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    /// <summary>A kinematic object moved further than this in one step is placed, not swept (it would fling what it met).</summary>
    public const float KinematicTeleportDistance = 2f;

    private readonly World _world = new();
    private readonly LayerMatrix _layers = new();

    // The contacts a static body keeps room for, from the last reserve: every body the world was to hold.
    private int _staticContactRoom;
    private readonly ContactReports _reports = new();
    private readonly List<PhysicsBody> _bodies = [];
    private readonly List<Collider> _pending = [];
    private readonly List<PhysicsBody> _massDirty = [];
    private readonly List<ColliderShape> _shapes = [];
    private readonly List<ColliderShape> _childShapes = [];
    private readonly LayerShapeIndex _byLayer = new();
    private readonly Dictionary<ulong, ColliderShape> _shapesById = [];
    private readonly List<Collider> _colliderScratch = [];
    private readonly List<Arbiter> _arbiterScratch = [];
    private bool _disposed;

    /// <summary>A world with the engine's gravity and no bodies yet.</summary>
    public PhysicsWorld()
    {
        JitterWarmUp.RunOnce();
        _world.Gravity = new JVector(0f, -9.81f, 0f);
        // Jitter finds new contacts in the order of its pair hash set, whose hash is seeded afresh
        // in every process: the regular solver takes them in that order, so two runs of one seed
        // drift apart as soon as a body meets two shapes in one step. The deterministic solver
        // sorts them by shape id (creation order) instead.
        _world.SolveMode = SolveMode.Deterministic;
        _world.DynamicTree.Filter = TreeFilter;
        _world.BroadPhaseFilter = new EntryPairs(this);
        _world.NarrowPhaseFilter = new TriggerFilter(this);
        _rayPre = RayAccepts;
        _rayPost = RayKeeps;
    }

    /// <summary>World gravity in units per second squared; (0, -9.81, 0) unless changed.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set
        {
            PhysicsMath.CheckFinite(value, nameof(Gravity));
            _world.Gravity = value;
        }
    }

    /// <summary>Length of one physics step in seconds (the engine's fixed step).</summary>
    public float StepSeconds => Engine?.Time.FixedDeltaTime ?? (1f / 60f);

    /// <summary>Bodies in the world, static shape holders included (diagnostics and tests).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Shapes in the world (diagnostics and tests).</summary>
    public int ShapeCount => _shapes.Count;

    internal ContactReports Reports => _reports;

    internal World JitterWorld => _world;

    // ---- Layer matrix ------------------------------------------------------------------------

    /// <summary>Lets shapes on layers <paramref name="a"/> and <paramref name="b"/> touch, or not. Shapes already touching part at the next step.</summary>
    public void SetLayerCollision(int a, int b, bool collide) => _layers.Set(a, b, collide);

    /// <inheritdoc cref="SetLayerCollision(int, int, bool)"/>
    public void SetLayerCollision(string a, string b, bool collide) => _layers.Set(Engine.Layers[a], Engine.Layers[b], collide);

    /// <summary>Whether shapes on layers <paramref name="a"/> and <paramref name="b"/> touch.</summary>
    public bool GetLayerCollision(int a, int b) => _layers.Get(a, b);

    /// <inheritdoc cref="GetLayerCollision(int, int)"/>
    public bool GetLayerCollision(string a, string b) => _layers.Get(Engine.Layers[a], Engine.Layers[b]);

    /// <summary>Whether two shapes may touch: their layers touch and no joint keeps their bodies apart.</summary>
    internal bool PairTouches(ColliderShape a, ColliderShape b)
    {
        if (!_layers.Get(a.Owner.SceneObject.Layer, b.Owner.SceneObject.Layer))
        {
            return false;
        }

        var apart = a.Home.NoContactWith;
        return apart is null || !apart.Contains(b.Home);
    }

    // ---- Step --------------------------------------------------------------------------------

    /// <inheritdoc/>
    protected override void OnPhysicsStep(float stepSeconds)
    {
        if (_disposed || !(stepSeconds > 0f))
        {
            return;
        }

        FlushPending();
        SyncBeforeStep(stepSeconds);
        _reports.BeginStep();
        _lastBoxed = null;
        _world.Step(stepSeconds, multiThread: false);
        WriteBack();
        _reports.EndStep();
        _reports.Deliver(Engine, ContactProbe);
    }

    /// <inheritdoc/>
    protected override void OnShutdown()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _world.Dispose();
    }

    /// <summary>Attaches the shapes enabled since the last call, then settles masses and joints.</summary>
    internal void FlushPending()
    {
        if (_pending.Count > 0)
        {
            for (int i = 0; i < _pending.Count; i++)
            {
                var c = _pending[i];
                if (c.Shape is null && c.IsActiveAndEnabled && !c.LeavingForGood)
                {
                    Attach(c);
                }
            }

            _pending.Clear();
        }

        if (_massDirty.Count > 0)
        {
            for (int i = 0; i < _massDirty.Count; i++)
            {
                _massDirty[i].RefreshMassProperties();
            }

            _massDirty.Clear();
        }

        if (_jointsWaiting)
        {
            FormJoints();
        }
    }

    // ---- Colliders ---------------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        if (_disposed || c.Shape is not null || _pending.Contains(c))
        {
            return;
        }

        _pending.Add(c);
    }

    internal void RemoveCollider(Collider c)
    {
        _pending.Remove(c);
        if (_disposed)
        {
            c.Shape = null;
            return;
        }

        if (c.Shape is { } shape)
        {
            Detach(shape);
        }
    }

    /// <summary>A size or axis changed: the shape is built again (at the next flush).</summary>
    internal void RebuildCollider(Collider c)
    {
        if (c.Shape is { } shape)
        {
            Detach(shape);
            _pending.Add(c);
        }
    }

    internal void OnTriggerSwitched(ColliderShape shape)
    {
        // A new trigger must stop pushing; a new solid must stop reporting overlaps. Either way
        // the solid shapes (and so the centre of mass) changed.
        Recheck(shape);
        if (!shape.Home.IsStatic)
        {
            MarkMassDirty(shape.Home);
        }
    }

    private void Attach(Collider c)
    {
        long found = c.SceneObject.LineageStamp;
        var home = NearestBody(c.SceneObject) ?? CreateStaticHolder(c.SceneObject);
        var scale = PhysicsMath.LossyScale(c.SceneObject.LocalToWorldMatrix);
        var primitive = c.Describe(scale);
        var shape = RenewedShape(c, home, primitive) ?? new ColliderShape(c, home, primitive);
        shape.HomeFoundAt = found;
        shape.MeasurePlacement();
        home.AddShape(shape);
        c.Shape = shape;
        _shapesById[shape.ShapeId] = shape;
        _shapes.Add(shape);
        _byLayer.Add(shape);
        if (!shape.IsOnBodyObject)
        {
            _childShapes.Add(shape);
        }

        if (!home.IsStatic)
        {
            MarkMassDirty(home);
        }
    }

    private void Detach(ColliderShape shape)
    {
        Forget(shape);
        var home = shape.Home;
        if (home.IsStatic)
        {
            // A static holder carries one shape: it goes with it.
            RemoveFromWorld(home);
        }
        else
        {
            home.RemoveShape(shape);
            MarkMassDirty(home);
            KeepForReuse(shape);
        }
    }

    /// <summary>A recycled instance's collider keeps its shape, out of the world, for its next life on the same body.</summary>
    private static void KeepForReuse(ColliderShape shape)
    {
        if (shape.Owner.SceneObject.Pooled is not null)
        {
            shape.Owner.ParkedShape = shape;
        }
    }

    private static ColliderShape? RenewedShape(Collider c, PhysicsBody home, in Primitive primitive)
    {
        var parked = c.ParkedShape;
        c.ParkedShape = null;
        if (parked is null || !ReferenceEquals(parked.Home, home) || parked.RigidBody is not null)
        {
            return null;
        }

        parked.Renew(primitive);
        return parked;
    }

    /// <summary>Drops every trace of a shape on our side; the caller takes it out of Jitter.</summary>
    private void Forget(ColliderShape shape)
    {
        shape.Live = false;
        if (ReferenceEquals(shape.Owner.Shape, shape))
        {
            shape.Owner.Shape = null;
        }

        _reports.Forget(shape);
        _shapesById.Remove(shape.ShapeId);
        _shapes.Remove(shape);
        _byLayer.Remove(shape);
        if (!shape.IsOnBodyObject)
        {
            _childShapes.Remove(shape);
        }
    }

    /// <summary>An object's layer was set: its shapes move to that layer's group of the query index at once.</summary>
    protected override void OnLayerChanged(SceneObject sceneObject)
    {
        _layerSetSinceCheck = true;
        var components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { Shape: { } shape })
            {
                _byLayer.Regroup(shape);
            }
        }
    }

    private PhysicsBody CreateStaticHolder(SceneObject sceneObject)
    {
        var body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;

        // A static holder made after the last reserve (a level's ground and walls come in after
        // its load reserved) gets the room a reserve gives the statics already there.
        if (_staticContactRoom > 0)
        {
            JitterInternals.ReserveContacts(body, _staticContactRoom, JitterRoom.JointsPerBody);
        }

        var holder = new PhysicsBody(this, body, sceneObject, component: null) { SyncedParent = sceneObject.Parent };
        holder.TeleportToObject();
        Listen(holder);
        _bodies.Add(holder);
        return holder;
    }

    /// <summary>The body a shape on this object belongs to: its own or the nearest active ancestor's.</summary>
    private static PhysicsBody? NearestBody(SceneObject sceneObject)
    {
        for (var o = sceneObject; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Rigidbody>() is { Runtime: { } body })
            {
                return body;
            }
        }

        return null;
    }

    // ---- Bodies ------------------------------------------------------------------------------

    internal void AddBody(Rigidbody rb)
    {
        if (_disposed || rb.Runtime is not null)
        {
            return;
        }

        var parked = rb.Parked;
        rb.Parked = null;
        if (parked is not null && ReferenceEquals(parked.World, this) && !parked.Body.IsActive)
        {
            // Still asleep from its last life (no step has run since it was parked): Jitter would
            // wake it only in the middle of the next step, after that step has looked for
            // contacts, and the first step of this life would miss what a new body meets.
            _world.Remove(parked.Body);
            parked = null;
        }

        bool renewed = parked is not null && ReferenceEquals(parked.World, this);
        var pb = renewed ? parked! : new PhysicsBody(this, _world.CreateRigidBody(), rb.SceneObject, rb);
        var body = pb.Body;
        if (renewed)
        {
            pb.Renew();
            body.DeactivationTime = FreshDeactivationTime;
            body.SetActivationState(true);
        }

        rb.Runtime = pb;

        // The shapes below may have a nearer body now.
        rb.SceneObject.MarkLineageChanged();
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        pb.MovesFreely = !rb.IsKinematic;
        body.AffectedByGravity = rb.UseGravity;
        body.EnableCcd = rb.ContinuousCollision;
        Regroup(pb);
        body.SetMassInertia(rb.Mass);
        ApplyDamping(pb);
        ApplyAllowedMotion(pb);
        pb.TeleportToObject();
        var (linear, angular) = rb.TakeStartVelocities();
        if (!rb.IsKinematic)
        {
            body.Velocity = linear;
            body.AngularVelocity = angular;
        }

        if (!renewed)
        {
            Listen(pb);
        }

        _bodies.Add(pb);
        MarkMassDirty(pb);

        // Shapes already in the world below this object now belong to this body.
        _colliderScratch.Clear();
        rb.SceneObject.GetComponentsInChildren(_colliderScratch);
        foreach (var c in _colliderScratch)
        {
            if (c.Shape is { } shape && !ReferenceEquals(shape.Home, pb) && ReferenceEquals(NearestBody(c.SceneObject), pb))
            {
                Detach(shape);
                _pending.Add(c);
            }
        }

        _colliderScratch.Clear();
        _jointsWaiting = true;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.Runtime is not { } pb)
        {
            return;
        }

        rb.Runtime = null;
        rb.SceneObject.MarkLineageChanged();
        if (_disposed)
        {
            return;
        }

        BreakJointsOf(pb);

        // The shapes leave with the body; those still enabled look for a new home at the next flush.
        for (int i = pb.Shapes.Count - 1; i >= 0; i--)
        {
            var shape = pb.Shapes[i];
            Forget(shape);
            var c = shape.Owner;
            if (c.IsActiveAndEnabled && !c.LeavingForGood && !_pending.Contains(c))
            {
                _pending.Add(c);
            }
        }

        if (rb.SceneObject.Pooled is not null)
        {
            Park(rb, pb);
        }
        else
        {
            RemoveFromWorld(pb);
        }
    }

    private static readonly TimeSpan FreshDeactivationTime = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Takes a recycled instance's body out of play without taking it out of Jitter, which cannot
    /// take a removed body back: its shapes leave it (and with them every proxy in the tree, so it
    /// is in no pair and no query, and every contact), it turns kinematic with no velocity, no
    /// gravity and no continuous collision, and waits on its component for the next life. It
    /// stays awake (one that slept is woken): a sleeping body wakes only in the middle of Jitter's next step, after that
    /// step has looked for contacts, and its shapes would join the tree asleep, where a new body's
    /// join awake; with a parked body woken at its next life the battle played differently.
    /// </summary>
    private void Park(Rigidbody rb, PhysicsBody pb)
    {
        for (int i = pb.Shapes.Count - 1; i >= 0; i--)
        {
            var shape = pb.Shapes[i];
            pb.RemoveShape(shape);
            KeepForReuse(shape);
        }

        pb.ReleaseEntry();
        var body = pb.Body;
        body.EnableCcd = false;
        body.MotionType = MotionType.Kinematic;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.AffectedByGravity = false;
        body.DeactivationTime = TimeSpan.MaxValue;

        // A body that fell asleep in its last life (an arrow at rest in the ground) wakes at the
        // next step and stays awake from then on; alone, with no shape, contact or joint left, it
        // wakes nothing else.
        body.SetActivationState(true);
        _bodies.Remove(pb);
        _massDirty.Remove(pb);
        rb.Parked = pb;
    }

    /// <summary>
    /// Gives a recycled template's copy made ahead of time the parked body and shapes its first
    /// life would otherwise make: the body joins the world parked, each collider that belongs to
    /// it keeps a shape to be renewed.
    /// </summary>
    internal void ParkAhead(Rigidbody rb)
    {
        if (_disposed || rb.Parked is not null || rb.Runtime is not null)
        {
            return;
        }

        var pb = new PhysicsBody(this, _world.CreateRigidBody(), rb.SceneObject, rb);
        Listen(pb);
        _colliderScratch.Clear();
        rb.SceneObject.GetComponentsInChildren(_colliderScratch, includeInactive: true);
        int parkedShapes = 0;
        foreach (var c in _colliderScratch)
        {
            if (ReferenceEquals(NearestBodyComponent(c.SceneObject), rb))
            {
                var scale = PhysicsMath.LossyScale(c.SceneObject.LocalToWorldMatrix);
                c.ParkedShape = new ColliderShape(c, pb, c.Describe(scale));
                parkedShapes++;
            }
        }

        // The shapes join the body's list when its life begins; a unit's limbs would grow it there.
        pb.ReserveShapes(parkedShapes);
        _colliderScratch.Clear();
        Park(rb, pb);
    }

    private static Rigidbody? NearestBodyComponent(SceneObject sceneObject)
    {
        for (var o = sceneObject; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Rigidbody>() is { } rb)
            {
                return rb;
            }
        }

        return null;
    }

    /// <summary>A recycled instance was let go for good: its parked body leaves the world.</summary>
    internal void ReleaseParked(Rigidbody rb)
    {
        var pb = rb.Parked;
        rb.Parked = null;
        if (pb is not null && !_disposed)
        {
            _world.Remove(pb.Body);
        }
    }

    private void RemoveFromWorld(PhysicsBody pb)
    {
        _bodies.Remove(pb);
        _massDirty.Remove(pb);
        if (!_disposed)
        {
            pb.ReleaseEntry();
            _world.Remove(pb.Body);
        }
    }

    private void MarkMassDirty(PhysicsBody pb)
    {
        if (!pb.MassDirty)
        {
            pb.MassDirty = true;
            _massDirty.Add(pb);
        }
    }

    /// <summary>Kinematic or dynamic, as the component says. A body turning dynamic starts at rest where its object is now.</summary>
    internal void ApplyMotionType(PhysicsBody pb)
    {
        var rb = pb.Component!;
        var body = pb.Body;
        if (pb.MassStale)
        {
            pb.RefreshMassProperties();
        }

        pb.TeleportToObject();
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        bool wasFree = pb.MovesFreely;
        bool wasGrouped = pb.Entry is not null;
        pb.MovesFreely = !rb.IsKinematic;
        Regroup(pb);
        if (pb.MovesFreely && !wasFree && !wasGrouped)
        {
            // The kinematic body's shapes had no pairs with other kinematic and static shapes.
            // (Grouped shapes have just joined the tree again, which finds their pairs.)
            RefreshPairs(pb);
        }

        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.AffectedByGravity = rb.UseGravity;
        pb.Following = false;
        pb.Turning = false;
        ApplyAllowedMotion(pb);
    }

    /// <summary>The rotation lock holds only while dynamic: a kinematic body turns with its object.</summary>
    internal void ApplyAllowedMotion(PhysicsBody pb)
    {
        var rb = pb.Component!;
        var wanted = rb.FreezeRotation && !rb.IsKinematic ? MotionAxes.Linear : MotionAxes.All;
        if (pb.Body.AllowedMotion != wanted)
        {
            pb.Body.AllowedMotion = wanted;
        }
    }

    internal void ApplyDamping(PhysicsBody pb)
    {
        var rb = pb.Component!;
        float step = StepSeconds;
        pb.Body.Damping = (Rigidbody.DampingPerStep(rb.Drag, step), Rigidbody.DampingPerStep(rb.AngularDrag, step));
    }
}
