using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace CatapultKeep.Platform;

/// <summary>
/// One Jitter body and the scene object it stands for: a <see cref="Rigidbody"/> component's body,
/// or the static holder of one collider that has no body above it. The Jitter body's origin is the
/// centre of mass; the object's origin is <see cref="CenterOfMass"/> away from it, in the object's axes.
/// </summary>
internal sealed class PhysicsBody
{
    private readonly List<ColliderShape> _shapes = [];

    // The entry of the last grouping, out of the tree and empty, for the next one: a unit turns
    // kinematic and back several times in a life (a launched soldier stands up, a dead one falls).
    private KinematicEntry? _spareEntry;

    public PhysicsBody(PhysicsWorld world, JitterBody body, SceneObject sceneObject, Rigidbody? component)
    {
        World = world;
        Body = body;
        Object = sceneObject;
        Component = component;
        body.Tag = this;
    }

    /// <summary>
    /// Makes a parked body (kept in the world, asleep and without shapes, for a recycled
    /// instance's next life) start again as a new one would.
    /// </summary>
    public void Renew()
    {
        _shapes.Clear();
        CenterOfMass = Vector3.Zero;
        SyncedPosition = Vector3.Zero;
        SyncedRotation = Quaternion.Identity;
        SyncedStamp = -1;
        SyncedParent = null;
        MovesFreely = false;
        Following = false;
        Turning = false;
        MassDirty = false;
        MassStale = false;
        NoContactWith?.Clear();
        Depth = 0;
    }

    public PhysicsWorld World { get; }

    public JitterBody Body { get; }

    public SceneObject Object { get; }

    /// <summary>The component, or null for a static holder.</summary>
    public Rigidbody? Component { get; }

    public IReadOnlyList<ColliderShape> Shapes => _shapes;

    public bool IsStatic => Component is null;

    public bool IsKinematic => Component is { IsKinematic: true };

    /// <summary>The centre of mass in the object's frame, as the shapes are placed now.</summary>
    public Vector3 CenterOfMass { get; private set; }

    /// <summary>The object's world pose when the body was last in step with it.</summary>
    public Vector3 SyncedPosition { get; set; }

    public Quaternion SyncedRotation { get; set; } = Quaternion.Identity;

    /// <summary>The object's <see cref="SceneObject.WorldPoseVersion"/> at that moment: a newer one means the game moved it.</summary>
    public long SyncedStamp { get; set; } = -1;

    /// <summary>The parent the object had when last checked (a static shape moved under a body must join it).</summary>
    public SceneObject? SyncedParent { get; set; }

    /// <summary>Dynamic right now; read by the pair filter on every step, so kept as a plain field.</summary>
    public bool MovesFreely { get; set; }

    /// <summary>A kinematic body still closing on its object's pose (it rests once it is there).</summary>
    public bool Following { get; set; }

    /// <summary>The kinematic body was given a spin last step, so it must be checked (and stopped) again.</summary>
    public bool Turning { get; set; }

    /// <summary>Mass, centre of mass or shape offsets need working out again before the next use.</summary>
    public bool MassDirty { get; set; }

    /// <summary>
    /// Child shapes of this kinematic body moved and were placed about the centre of mass it
    /// already had; the centre and inertia are worked out when they next matter.
    /// </summary>
    public bool MassStale { get; private set; }

    /// <summary>Bodies joined to this one whose shapes must not touch its shapes (null or empty when none).</summary>
    public List<PhysicsBody>? NoContactWith { get; set; }

    /// <summary>Scratch for ordering the pose write-back, parents before children.</summary>
    public int Depth { get; set; }

    /// <summary>The one tree entry of the shapes while they are grouped (see <see cref="KinematicEntry"/>), or null.</summary>
    public KinematicEntry? Entry { get; private set; }

    /// <summary>
    /// Room for <paramref name="shapes"/> shapes, made while the body is parked ahead of its first
    /// life: in its own list, in Jitter's (grouped shapes rejoin it when the body turns dynamic)
    /// and in the entry they group into while it is kinematic.
    /// </summary>
    public void ReserveShapes(int shapes)
    {
        _shapes.EnsureCapacity(shapes);
        JitterInternals.InternalShapes(Body).EnsureCapacity(shapes);
        (_spareEntry ??= new KinematicEntry(World, this)).Shapes.EnsureCapacity(shapes);

        // A ragdoll's limbs are joined when the unit comes alive, and each joint keeps its two bodies apart.
        NoContactWith ??= new List<PhysicsBody>(JitterRoom.JointsPerBody);
    }

    public void AddShape(ColliderShape shape)
    {
        _shapes.Add(shape);
        shape.ApplyOffset(CenterOfMass);
        if (Entry is { } entry)
        {
            // What joining the body and the tree would do for the shape, but for the tree itself.
            JitterInternals.SetRigidBody(shape, Body);
            shape.UpdateWorldBoundingBox();
            entry.Add(shape);
        }
        else
        {
            Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
    }

    public void RemoveShape(ColliderShape shape)
    {
        _shapes.Remove(shape);
        if (shape.Entry is { } entry)
        {
            // Jitter's removal of a shape from its body: its contacts end with it.
            World.EndContactsOf(shape);
            JitterInternals.SetRigidBody(shape, null);
            entry.Remove(shape);
        }
        else
        {
            Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
    }

    /// <summary>
    /// The shapes leave Jitter's tree and the body's shape list for one entry of their own,
    /// keeping their link to the body and every contact they have.
    /// </summary>
    public void Group()
    {
        if (Entry is not null)
        {
            return;
        }

        var entry = _spareEntry ?? new KinematicEntry(World, this);
        _spareEntry = null;
        entry.Shapes.EnsureCapacity(_shapes.Count);
        Entry = entry;
        if (_shapes.Count == 0)
        {
            return;
        }

        var tree = World.JitterWorld.DynamicTree;
        var listed = JitterInternals.InternalShapes(Body);
        for (int i = 0; i < _shapes.Count; i++)
        {
            var shape = _shapes[i];
            tree.RemoveProxy(shape);
            listed.Remove(shape);
            shape.Entry = entry;
            entry.Shapes.Add(shape);
        }

        entry.Refit();
    }

    /// <summary>The shapes join the body and Jitter's tree again as ordinary shapes (the body turned dynamic).</summary>
    public void Ungroup()
    {
        if (Entry is not { } entry)
        {
            return;
        }

        Entry = null;
        entry.LeaveTree();
        for (int i = 0; i < _shapes.Count; i++)
        {
            var shape = _shapes[i];
            shape.Entry = null;
            JitterInternals.SetRigidBody(shape, null);
            Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }

        entry.Shapes.Clear();
        _spareEntry = entry;
    }

    /// <summary>The body leaves the world: grouped shapes let go of it (Jitter unlinks only those on its list).</summary>
    public void ReleaseEntry()
    {
        if (Entry is not { } entry)
        {
            return;
        }

        Entry = null;
        entry.LeaveTree();
        foreach (var shape in entry.Shapes)
        {
            shape.Entry = null;
            JitterInternals.SetRigidBody(shape, null);
        }

        entry.Shapes.Clear();
        _spareEntry = entry;
    }

    /// <summary>After the body's pose was set: Jitter puts the shapes on its list through the tree; grouped ones follow here.</summary>
    public void Placed() => Entry?.Placed();

    /// <summary>The world point that the Jitter body's origin must take for an object at this pose.</summary>
    public Vector3 BodyPositionFor(Vector3 objectPosition, Quaternion objectRotation) =>
        CenterOfMass == Vector3.Zero ? objectPosition : objectPosition + Vector3.Transform(CenterOfMass, objectRotation);

    /// <summary>The object's origin for the Jitter body's current pose.</summary>
    public Vector3 ObjectPosition()
    {
        Vector3 position = Body.Position;
        if (CenterOfMass == Vector3.Zero)
        {
            return position;
        }

        Quaternion rotation = Body.Orientation;
        return position - Vector3.Transform(CenterOfMass, rotation);
    }

    /// <summary>Puts the Jitter body where the object is now (keeping its velocity).</summary>
    public void TeleportToObject()
    {
        var position = Object.Position;
        var rotation = Object.Rotation;
        Body.Position = BodyPositionFor(position, rotation);
        Body.Orientation = rotation;
        Placed();
        SyncedPosition = position;
        SyncedRotation = rotation;
        SyncedStamp = Object.WorldPoseVersion;
    }

    /// <summary>
    /// Centre of mass (the component's own or the middle of the solid shapes by volume), shape
    /// offsets around it, and an inertia spread over the solid shapes. Triggers count only when a
    /// body has nothing else, so a trigger-only arrow still turns like its shape.
    /// </summary>
    public void RefreshMassProperties()
    {
        MassDirty = false;
        MassStale = false;
        var rb = Component;
        if (rb is null)
        {
            return;
        }

        bool anySolid = false;
        foreach (var shape in _shapes)
        {
            anySolid |= !shape.Owner.IsTrigger;
        }

        var center = rb.HasCustomCenterOfMass ? rb.CustomCenterOfMass : VolumeCentre(anySolid);
        bool moved = center != CenterOfMass;
        CenterOfMass = center;

        var inertia = JSymmetricMatrix.Zero;
        float volume = 0f;
        foreach (var shape in _shapes)
        {
            shape.ApplyOffset(center);
            if (anySolid && shape.Owner.IsTrigger)
            {
                continue;
            }

            shape.CalculateMassInertia(out var shapeInertia, out _, out float shapeVolume);
            inertia += shapeInertia;
            volume += shapeVolume;
        }

        float mass = rb.Mass;
        inertia = volume > 1e-12f ? inertia * (mass / volume) : JSymmetricMatrix.Identity * mass;
        Body.SetMassInertia(in inertia, mass, false);
        if (moved)
        {
            // The object stays put; the body's origin follows the new centre.
            Body.Position = BodyPositionFor(Object.Position, Object.Rotation);
            Placed();
        }

        Body.SetActivationState(true);
    }

    /// <summary>
    /// Places a moved child shape of a kinematic body about the centre it already has. Where the
    /// shapes are in the world does not depend on which centre is kept, and a kinematic body has
    /// no use for its mass; so animated limbs need not move the body's origin every step, which
    /// costs a broad-phase update per body. The body is woken as a refresh would.
    /// </summary>
    public void PlaceMovedShape(ColliderShape shape)
    {
        shape.ApplyOffset(CenterOfMass);
        MassStale = true;
        Body.SetActivationState(true);
    }

    private Vector3 VolumeCentre(bool solidOnly)
    {
        var sum = Vector3.Zero;
        float total = 0f;
        foreach (var shape in _shapes)
        {
            if (solidOnly && shape.Owner.IsTrigger)
            {
                continue;
            }

            sum += shape.LocalPosition * shape.Volume;
            total += shape.Volume;
        }

        return total > 0f ? sum / total : Vector3.Zero;
    }
}
