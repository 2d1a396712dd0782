using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>
/// The live objects of one engine: root objects in order, instantiation of templates, deferred
/// destruction and look-up by component type.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];
    private readonly List<SceneEntity> _destroyQueue = [];
    private readonly List<SceneObject> _activating = [];
    private readonly InstancePool _pool = new();
    private bool _pooling = true;

    internal Scene(Engine engine)
    {
        Engine = engine;
    }

    /// <summary>Spare arrays for the objects' children, lent as children come and go.</summary>
    internal ChildRoom ChildRoom { get; } = new();

    /// <summary>
    /// Makes room for <paramref name="objects"/> objects coming and going at once: spare arrays
    /// for children to come and go under them (arrows sticking in limbs: an array of 4 children
    /// for each object, of 8 for every fourth, of 16 for every sixteenth, and so on up to 256, at
    /// least two of each size: a unit made to last carries up to 80 arrows, most in its torso),
    /// and room in the end-of-frame destruction's queue and the pool's list of instances coming
    /// back for as many; about 140 bytes an object and 8 KB more. Lists reaching a new high take
    /// these instead of allocating.
    /// </summary>
    public void Reserve(int objects)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(objects);
        int count = objects;
        for (int size = ChildRoom.SmallestSize; size <= 256 && objects > 0; size *= 2)
        {
            ChildRoom.Reserve(size, count);
            count = Math.Max(2, count / 4);
        }

        _destroyQueue.EnsureCapacity(objects);
        _pool.ReserveReturning(objects);
    }

    /// <summary>The engine the scene belongs to.</summary>
    public Engine Engine { get; }

    /// <summary>The objects at the root of the scene.</summary>
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>Objects created into the scene so far (for diagnostics and leak checks).</summary>
    public int LiveObjectCount { get; private set; }

    /// <summary>
    /// Whether instances of templates marked <see cref="SceneObject.PoolInstances"/> are recycled
    /// (on by default). A recycled instance plays exactly as a new copy; switching this off makes
    /// every instantiation a new copy and lets the spares go.
    /// </summary>
    public bool PoolingEnabled
    {
        get => _pooling;
        set
        {
            _pooling = value;
            if (!value)
            {
                _pool.Clear();
            }
        }
    }

    /// <summary>
    /// Makes copies of <paramref name="template"/> ahead of time, until <paramref name="count"/>
    /// wait (a level's enemies when it loads), so that instantiating it in play makes nothing
    /// new. A prepared copy is a new copy in every way: it takes its identities when it is
    /// handed out, and the engine's identities run on as if it had not been made. Nothing is
    /// prepared while <see cref="PoolingEnabled"/> is off. Returns how many copies it made.
    /// </summary>
    public int Prepare(SceneObject template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!_pooling || count <= 0)
        {
            return 0;
        }

        // Handing a copy out activates its whole tree through one shared list (twice the room:
        // a creation step may activate another tree meanwhile), registers its components' callbacks
        // and queues their starts (several copies may come in one frame: a volley), and what it
        // destroys in play goes through the end-of-frame queues.
        _activating.EnsureCapacity(2 * ObjectsIn(template));
        int made = _pool.Prepare(template, count, Engine);
        var components = new List<Component>();
        template.GetComponentsInChildren(components, includeInactive: true);
        Engine.Callbacks.Reserve(_pool.PreparedComponents<Component>(), VolleyRoom * components.Count);
        _destroyQueue.EnsureCapacity(QueueRoom);
        _pool.ReserveReturning(QueueRoom);
        return made;
    }

    // Copies of one template that may come into play in the same frame, and entries the
    // end-of-frame queues have room for from the first copy made ahead.
    private const int VolleyRoom = 8;
    private const int QueueRoom = 64;

    private static int ObjectsIn(SceneObject root)
    {
        int count = 1;
        for (int i = 0; i < root.ChildCount; i++)
        {
            count += ObjectsIn(root.GetChild(i));
        }

        return count;
    }

    /// <summary>
    /// Adds <paramref name="count"/> spares to a recycled template's (<see cref="SceneObject.PoolInstances"/>)
    /// pool now, bodies included, so that a battle growing past its most shots so far makes none
    /// in play (a bow adds its share when its archer is made). Nothing happens while
    /// <see cref="PoolingEnabled"/> is off or for a template that is not recycled.
    /// </summary>
    public void AddSpares(SceneObject template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (_pooling && template.PoolInstances && count > 0)
        {
            _pool.AddSpares(template, count, Engine);
        }
    }

    /// <summary>
    /// Adds spares to a recycled template's pool until <paramref name="count"/> wait (see
    /// <see cref="AddSpares"/>): what a level fires of it at once, kept across levels without
    /// growing at every load.
    /// </summary>
    public void KeepSpares(SceneObject template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        int missing = count - _pool.SparesOf(template);
        if (missing > 0)
        {
            AddSpares(template, missing);
        }
    }

    /// <summary>Lets go of the copies prepared for <paramref name="template"/> and not used.</summary>
    public void Unprepare(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        _pool.Unprepare(template);
    }

    /// <summary>Copies prepared ahead of time and not yet handed out (diagnostics and tests).</summary>
    public int PreparedCount => _pool.PreparedCount;

    /// <summary>Copies of <paramref name="template"/> prepared ahead of time and not yet handed out (diagnostics and tests).</summary>
    public int PreparedCountOf(SceneObject template) => _pool.PreparedOf(template);

    /// <summary>
    /// Components of type <typeparamref name="T"/> (active or not) in the copies prepared ahead and
    /// not yet handed out and in the recycled templates' spares: the room the lists they join in
    /// play will need.
    /// </summary>
    public int PreparedComponentCount<T>()
        where T : Component => _pool.PreparedComponents<T>();

    /// <summary>Recycled instances waiting for their template's next instantiation (diagnostics and tests).</summary>
    public int SpareInstanceCount => _pool.SpareCount;

    /// <summary>Instantiations served by a recycled instance so far (diagnostics and tests).</summary>
    public long ReusedInstanceCount => _pool.ReusedCount;

    // ---- Creating --------------------------------------------------------------------------

    /// <summary>
    /// Brings a detached tree into the scene as it is (no copy, no "(Clone)" name) under
    /// <paramref name="parent"/>. Creation steps run for every object active in the hierarchy,
    /// after the whole tree is in place.
    /// </summary>
    public SceneObject Add(SceneObject detachedRoot, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(detachedRoot);
        if (detachedRoot.Scene is not null)
        {
            throw new InvalidOperationException($"'{detachedRoot.Name}' is already in a scene.");
        }

        if (detachedRoot.Parent is not null)
        {
            throw new InvalidOperationException($"'{detachedRoot.Name}' is part of another tree; add its root instead.");
        }

        Adopt(detachedRoot);

        if (parent is null)
        {
            _roots.Add(detachedRoot);
        }
        else
        {
            if (parent.Scene != this)
            {
                throw new InvalidOperationException($"Parent '{parent.Name}' is not in this scene.");
            }

            parent.AttachChildRaw(detachedRoot);
        }

        Activate(detachedRoot);
        return detachedRoot;
    }

    private void Adopt(SceneObject o)
    {
        o.Scene = this;
        LiveObjectCount++;
        for (int i = 0; i < o.ChildCount; i++)
        {
            Adopt(o.GetChild(i));
        }
    }

    /// <summary>Makes an empty live object.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null) => Add(new SceneObject(name), parent);

    /// <summary>
    /// A deep copy of <paramref name="template"/> with every reference inside the tree pointing to the
    /// copy's own objects and components, named "Name(Clone)", placed at a world pose under a parent.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var copy = NewCopy(template);
        copy.LocalPosition = position;
        copy.LocalRotation = rotation;
        if (parent is not null)
        {
            // The pose is a world pose: convert it into the parent's space before the tree goes live.
            var inverseParent = parent.WorldToLocalMatrix;
            copy.LocalPosition = Vector3.Transform(position, inverseParent);
            copy.LocalRotation = Quaternion.Inverse(parent.Rotation) * rotation;
        }

        return Add(copy, parent);
    }

    /// <summary>A copy under <paramref name="parent"/> that keeps the template's local pose.</summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        var copy = NewCopy(template);
        return Add(copy, parent);
    }

    /// <summary>A detached copy named "Name(Clone)": a spare recycled instance when the template has one, else a new copy.</summary>
    private SceneObject NewCopy(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        SceneObject? copy = null;
        if (_pooling)
        {
            copy = template.PoolInstances ? _pool.Take(template, Engine) : null;
            copy ??= _pool.TakePrepared(template, Engine);
        }

        if (copy is null)
        {
            copy = SceneCloner.Clone(template);
            if (template.PoolInstances && _pooling)
            {
                PooledTree.Record(template, copy);
            }
        }

        copy.Name = template.CloneName;
        return copy;
    }

    // ---- Destroying ------------------------------------------------------------------------

    /// <summary>Requests destruction of an object (and its subtree) or a component at the end of the frame.</summary>
    public void Destroy(SceneEntity? entity)
    {
        if (!SceneEntity.Exists(entity))
        {
            return;
        }

        if (entity is SceneObject o)
        {
            if (o.Scene != this || o.IsBeingDestroyed)
            {
                return;
            }

            o.IsBeingDestroyed = true;
        }

        _destroyQueue.Add(entity!);
        if (entity is Component component)
        {
            component.OnDestroyRequested();
        }
    }

    /// <summary>Carries out the destruction requested so far (the end-of-frame step).</summary>
    internal void FlushDestroyed()
    {
        // Destruction callbacks may request more destruction; keep going until nothing is left.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var entity = _destroyQueue[i];
            if (entity.IsDestroyed)
            {
                continue;
            }

            switch (entity)
            {
                case SceneObject o:
                    DestroyObjectNow(o);
                    break;
                case Component c:
                    DestroyComponentNow(c);
                    break;
            }
        }

        _destroyQueue.Clear();

        // After every destruction callback: whole recycled instances become spares.
        _pool.Flush();
    }

    private void DestroyObjectNow(SceneObject root)
    {
        // Disable first (deepest callbacks still see a whole tree), then destroy, then detach.
        if (root.ActiveInHierarchy)
        {
            Deactivate(root, markInactive: true);
        }

        DestroySubtree(root);
        if (root.Parent is not null)
        {
            root.DetachFromParentRaw();
        }
        else
        {
            _roots.Remove(root);
        }
    }

    private void DestroySubtree(SceneObject o)
    {
        for (int i = 0; i < o.Components.Count; i++)
        {
            var c = o.Components[i];
            if (!c.IsDestroyed)
            {
                FinishComponent(c);
            }
        }

        for (int i = 0; i < o.ChildCount; i++)
        {
            DestroySubtree(o.GetChild(i));
        }

        o.IsDestroyed = true;
        o.ActiveInHierarchy = false;
        LiveObjectCount--;
        if (o.Pooled is { } tree && ReferenceEquals(tree.Root, o))
        {
            if (_pooling)
            {
                _pool.Returning(tree);
            }
            else
            {
                // Made while recycling was on: what it kept for a next life (a parked body) goes now.
                tree.LetGo();
            }
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.EnabledCalled)
        {
            CallDisable(c);
        }

        FinishComponent(c);
        c.SceneObject.RemoveComponentRaw(c);
    }

    private void FinishComponent(Component c)
    {
        Engine.Tasks.StopAll(c);
        Engine.DelayedCalls.CancelAll(c);
        Engine.Callbacks.Unregister(c);
        if (c.Created)
        {
            Engine.Guard(c, "OnDestroy", static x => x.CallOnDestroy());
        }

        c.IsDestroyed = true;
        Engine.NotifyComponentGone(c);
    }

    // ---- Activation ------------------------------------------------------------------------

    internal void OnActiveChanged(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        bool parentActive = o.Parent is null || o.Parent.ActiveInHierarchy;
        if (o.ActiveSelf && parentActive && !o.ActiveInHierarchy)
        {
            Activate(o);
        }
        else if (!o.ActiveSelf && o.ActiveInHierarchy)
        {
            Deactivate(o, markInactive: true);
        }
    }

    internal void OnParentChanged(SceneObject o)
    {
        bool shouldBeActive = o.ActiveSelf && (o.Parent is null || o.Parent.ActiveInHierarchy);
        if (shouldBeActive && !o.ActiveInHierarchy)
        {
            Activate(o);
        }
        else if (!shouldBeActive && o.ActiveInHierarchy)
        {
            Deactivate(o, markInactive: true);
        }
    }

    private void Activate(SceneObject root)
    {
        if (root.Parent is not null && !root.Parent.ActiveInHierarchy)
        {
            return;
        }

        // Mark the whole newly active part first, so that look-ups made from creation steps find it.
        // The part is noted at the end of a list shared by nested activations (creation steps may
        // activate other trees); each takes its own stretch off again when done.
        int from = _activating.Count;
        MarkActive(root, _activating);
        int end = _activating.Count;
        try
        {
            for (int k = from; k < end; k++)
            {
                var o = _activating[k];

                // By index: creation steps may add components or activate other trees meanwhile.
                for (int i = 0; i < o.Components.Count; i++)
                {
                    var c = o.Components[i];
                    if (c.IsDestroyed || !o.ActiveInHierarchy)
                    {
                        continue;
                    }

                    if (!c.Created)
                    {
                        c.Created = true;
                        Engine.Guard(c, "OnCreate", static x => x.CallOnCreate());
                    }

                    if (c.Enabled && !c.EnabledCalled && o.ActiveInHierarchy && !c.IsDestroyed)
                    {
                        CallEnable(c);
                    }
                }
            }
        }
        finally
        {
            _activating.RemoveRange(from, _activating.Count - from);
        }
    }

    private static void MarkActive(SceneObject o, List<SceneObject> newlyActive)
    {
        if (!o.ActiveSelf || o.ActiveInHierarchy || o.IsDestroyed)
        {
            return;
        }

        o.ActiveInHierarchy = true;
        newlyActive.Add(o);
        for (int i = 0; i < o.ChildCount; i++)
        {
            MarkActive(o.GetChild(i), newlyActive);
        }
    }

    private void Deactivate(SceneObject o, bool markInactive)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }

        for (int i = 0; i < o.Components.Count; i++)
        {
            var c = o.Components[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            // Tasks belong to an active object: deactivation ends them.
            Engine.Tasks.StopAll(c);
            if (c.EnabledCalled)
            {
                CallDisable(c);
            }
        }

        if (markInactive)
        {
            o.ActiveInHierarchy = false;
        }

        for (int i = 0; i < o.ChildCount; i++)
        {
            Deactivate(o.GetChild(i), markInactive);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        var o = c.SceneObject;
        if (!o.ActiveInHierarchy)
        {
            return;
        }

        c.Created = true;
        Engine.Guard(c, "OnCreate", static x => x.CallOnCreate());
        if (c.Enabled && !c.EnabledCalled && o.ActiveInHierarchy && !c.IsDestroyed)
        {
            CallEnable(c);
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy || !c.Created)
        {
            return;
        }

        if (c.Enabled && !c.EnabledCalled)
        {
            CallEnable(c);
        }
        else if (!c.Enabled && c.EnabledCalled)
        {
            CallDisable(c);
        }
    }

    private void CallEnable(Component c)
    {
        c.EnabledCalled = true;
        Engine.Callbacks.Register(c);
        Engine.Guard(c, "OnEnable", static x => x.CallOnEnable());
    }

    private void CallDisable(Component c)
    {
        c.EnabledCalled = false;
        Engine.Callbacks.Unregister(c);
        Engine.Guard(c, "OnDisable", static x => x.CallOnDisable());
    }

    // ---- Roots -----------------------------------------------------------------------------

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    internal void AddRootObject(SceneObject o) => _roots.Add(o);

    /// <summary>Destroys every root object that is not kept across loads (a scene change).</summary>
    public void Clear()
    {
        foreach (var root in _roots.ToArray())
        {
            if (!root.KeepAcrossLoads)
            {
                Destroy(root);
            }
        }

        FlushDestroyed();
    }

    // ---- Look-up ---------------------------------------------------------------------------

    /// <summary>The first component of type T on an object active in the scene, depth first; null when none.</summary>
    public T? FindFirst<T>() where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = FindFirstIn<T>(_roots[i]);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static T? FindFirstIn<T>(SceneObject o) where T : class
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed)
        {
            return null;
        }

        var own = o.GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        for (int i = 0; i < o.ChildCount; i++)
        {
            var found = FindFirstIn<T>(o.GetChild(i));
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every live component of type T, on active objects only or on inactive ones too.</summary>
    public List<T> FindAll<T>(bool includeInactive) where T : class
    {
        var results = new List<T>();
        foreach (var root in _roots)
        {
            if (!root.IsDestroyed)
            {
                root.GetComponentsInChildren(results, includeInactive);
            }
        }

        return results;
    }

    /// <summary>The first root object with this name (for tests and the main scene's wiring).</summary>
    public SceneObject? FindRoot(string name)
    {
        foreach (var root in _roots)
        {
            if (root.Name == name && !root.IsDestroyed)
            {
                return root;
            }
        }

        return null;
    }
}
