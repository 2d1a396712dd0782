using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>
/// Base of the collision shapes. A shape belongs to the rigid body on its own object or, failing
/// that, to the nearest active ancestor's body (a compound body); with none, it is static. A
/// trigger reports entries and takes no collision response. The shape is in the physics world
/// while its component is enabled on an active object; disabling, deactivating or destroying it
/// takes it out at once and ends its contacts. Size, centre or axis changes rebuild the shape, so
/// its contacts start afresh.
/// </summary>
public abstract class Collider : Component, ICloneAware
{
    private bool _isTrigger;
    private Vector3 _center;

    /// <summary>A trigger reports "trigger entered" and lets everything pass through it.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }

            _isTrigger = value;
            Shape?.Home.World.OnTriggerSwitched(Shape);
        }
    }

    /// <summary>Centre of the shape in the object's local space (scaled with the object).</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            PhysicsMath.CheckFinite(value, nameof(Center));
            _center = value;
            Rebuild();
        }
    }

    /// <summary>The body this shape belongs to, or null for a static shape or one not in the world.</summary>
    public Rigidbody? AttachedRigidbody => Shape?.Home.Component;

    /// <summary>The live shape in the physics world, if any.</summary>
    internal ColliderShape? Shape { get; set; }

    /// <summary>On a recycled instance: the shape it had, out of the world, to be renewed when it enters again on the same body.</summary>
    [field: KeptOnReuse]
    internal ColliderShape? ParkedShape { get; set; }

    internal override void OnLeftPool() => ParkedShape = null;

    /// <summary>Set once destruction was requested: the shape stays out from then on.</summary>
    internal bool LeavingForGood { get; private set; }

    /// <summary>The shape at its size for the object's world scale, turned onto the component's own axis.</summary>
    internal abstract Primitive Describe(Vector3 scale);

    /// <summary>Call after a size or axis change: the live shape is rebuilt to match.</summary>
    protected void Rebuild() => Shape?.Home.World.RebuildCollider(this);

    /// <inheritdoc/>
    protected sealed override void OnEnable()
    {
        if (!LeavingForGood)
        {
            Engine.GetSystem<PhysicsWorld>().AddCollider(this);
        }
    }

    /// <inheritdoc/>
    protected sealed override void OnDisable() => Engine.FindSystem<PhysicsWorld>()?.RemoveCollider(this);

    internal sealed override void OnDestroyRequested()
    {
        LeavingForGood = true;
        Engine.FindSystem<PhysicsWorld>()?.RemoveCollider(this);
    }

    void ICloneAware.OnCloned(Component source, Func<SceneEntity, SceneEntity> remap)
    {
        // A copy starts outside the world; the template's (or original's) shape stays with it.
        Shape = null;
        LeavingForGood = false;
    }
}
