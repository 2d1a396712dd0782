using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>
/// A node of the scene: name, tag, physics layer, active switch, parent and ordered children, a
/// transform (y up, forward +Z) and an ordered list of components. An object made with
/// <c>new</c> is a detached blueprint (a template or a tree being built); it comes alive when it is
/// added to a scene or instantiated.
/// </summary>
public sealed class SceneObject : SceneEntity
{
    private readonly ChildList _children = new();
    private readonly List<Component> _components = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _worldMatrix = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;

    // The newest pose stamp of this object and its ancestors when the world pose above was worked
    // out; -1 when it must be worked out before it is read.
    private long _worldStamp = -1;
    private bool _activeSelf = true;
    private int _layer;
    private static long s_poseClock;
    private static long s_hierarchyClock;

    /// <summary>A new detached object with no parent and no components.</summary>
    public SceneObject(string name = "Object")
    {
        Name = name;
    }

    /// <summary>The object's name; copies get "Name(Clone)".</summary>
    public string Name { get; set; }

    /// <summary>The object's tag.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer index (0..31); see <see cref="Layers"/> for the names.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer != value)
            {
                _layer = value;

                // Systems that index objects by layer (the physics queries) regroup them now.
                Scene?.Engine.NotifyLayerChanged(this);
            }
        }
    }

    /// <summary>The scene this object lives in, or null for a detached blueprint.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>The parent, or null at the root.</summary>
    public SceneObject? Parent { get; private set; }

    /// <summary>The direct children, in order.</summary>
    public IReadOnlyList<SceneObject> Children => _children;

    /// <summary>The number of direct children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>Direct child <paramref name="index"/>.</summary>
    public SceneObject GetChild(int index) => _children[index];

    /// <summary>The components, in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Kept when the scene is cleared for a new load.</summary>
    public bool KeepAcrossLoads { get; set; }

    /// <summary>Whether the object itself is switched on (its parents may still be off).</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active, and part of a live scene.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    internal bool IsBeingDestroyed { get; set; }

    /// <summary>
    /// On a template: its instances are recycled. Nobody may keep a reference to an instance
    /// once it is destroyed (no field, list or pending call looks at it again), because the same
    /// objects come back, reset to the template, from a later instantiation. Shots that live a
    /// few seconds and are forgotten are the use.
    /// </summary>
    public bool PoolInstances { get; set; }

    /// <summary>On every object of a recycled instance: the instance's record in its pool.</summary>
    internal PooledTree? Pooled { get; set; }

    // The copy's name, kept with the template's name it was made from: every instantiation names
    // its copy, and a new string for each shot or soldier is garbage.
    private string? _cloneNameOf;
    private string? _cloneName;

    /// <summary>"Name(Clone)", made once per name.</summary>
    internal string CloneName
    {
        get
        {
            if (!ReferenceEquals(_cloneNameOf, Name))
            {
                _cloneName = Name + "(Clone)";
                _cloneNameOf = Name;
            }

            return _cloneName!;
        }
    }

    /// <summary>Switches the object on or off; components below it are enabled or disabled as the whole tree allows.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        Scene?.OnActiveChanged(this);
    }

    // ---- Transform -------------------------------------------------------------------------

    /// <summary>The position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            StampPose();
        }
    }

    /// <summary>The rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            StampPose();
        }
    }

    /// <summary>The scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            StampPose();
        }
    }

    /// <summary>The scale in world space, as the product of the scales up the chain (rotations ignored).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var scale = _localScale;
            for (var p = Parent; p is not null; p = p.Parent)
            {
                scale *= p._localScale;
            }

            return scale;
        }
    }

    /// <summary>Local Euler angles in degrees (pitch X, yaw Y, roll Z), read back in 0..360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Euler.FromQuaternion(_localRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    /// <summary>The position in the world.</summary>
    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return _worldMatrix.Translation;
        }
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocalMatrix);
    }

    /// <summary>The rotation in the world.</summary>
    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return _worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>The world rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    /// <summary>The object's forward (+Z) in the world.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The object's up (+Y) in the world.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The object's right (+X) in the world.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The matrix from the object's space to the world.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            UpdateWorld();
            return _worldMatrix;
        }
    }

    /// <summary>The matrix from the world to the object's space.</summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    /// <summary>A point in the object's space, in the world.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    /// <summary>A direction in the object's space, in the world (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>A world point, in the object's space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>Sets the world position and rotation at once.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the object so that forward points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => Rotation = Euler.LookRotation(target - Position, Vector3.UnitY);

    /// <summary>
    /// Stamped from one clock shared by every object whenever the local pose changes (parent
    /// changes included). The largest stamp along an object's chain of parents therefore grows
    /// whenever its world pose may have changed: the cached world pose is checked against it when
    /// read, and physics notices moved objects without reading poses.
    /// </summary>
    /// <remarks>
    /// A pose set takes the clock's current value without moving it; the clock moves on only when
    /// someone reads a stamp that has the current value (<see cref="Observed"/>), so every set after
    /// a read gets a newer stamp than the one read. A crowd's animation sets tens of thousands of
    /// poses a frame between the physics' reads, and a locked increment for each was a good part of
    /// marking poses stale.
    /// </remarks>
    internal long PoseVersion { get; private set; }

    /// <summary>
    /// Stamped, for this object and everything below it, whenever it or an ancestor is given
    /// another parent (the one way an object's line of ancestors changes), and when a system says
    /// something on that line changed for it (a rigid body coming or going): who looks up an
    /// ancestor can keep the answer while the stamp stays the same. Only the moved subtree is
    /// stamped, so an arrow sticking in one unit leaves every other object's answers standing.
    /// </summary>
    internal long LineageStamp { get; private set; }

    /// <summary>Stamps this object and its subtree afresh (see <see cref="LineageStamp"/>).</summary>
    internal void MarkLineageChanged() => StampLineage(Interlocked.Increment(ref s_hierarchyClock));

    private void StampLineage(long stamp)
    {
        LineageStamp = stamp;
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].StampLineage(stamp);
        }
    }

    /// <summary>The newest <see cref="PoseVersion"/> of this object and its parents.</summary>
    internal long WorldPoseVersion => Observed(NewestOnChain());

    /// <summary>
    /// Notes that <paramref name="stamp"/> (a <see cref="PoseVersion"/> or the newest of several) was
    /// read to be compared later: a pose set from now on must stamp something newer. Returns the stamp.
    /// </summary>
    internal static long Observed(long stamp)
    {
        // Other threads' engines only ever move the clock forward, which keeps this true.
        if (stamp >= Volatile.Read(ref s_poseClock))
        {
            Interlocked.Increment(ref s_poseClock);
        }

        return stamp;
    }

    /// <summary>The world matrix and rotation together, with one look at the chain of parents.</summary>
    internal void GetWorldPose(out Matrix4x4 matrix, out Quaternion rotation)
    {
        UpdateWorld();
        matrix = _worldMatrix;
        rotation = _worldRotation;
    }

    /// <summary>
    /// Brings the world poses of this object and every parent up to date in one walk and returns
    /// <see cref="WorldPoseVersion"/>: who compares the stamp and then reads poses on the chain
    /// (<see cref="ReadRefreshedWorldPose"/>) looks at each parent once.
    /// </summary>
    internal long RefreshWorldPose() => Observed(Refresh());

    /// <summary>The cached world pose, with no look at the parents: only right after <see cref="RefreshWorldPose"/> on this object or one below it.</summary>
    internal void ReadRefreshedWorldPose(out Matrix4x4 matrix, out Quaternion rotation)
    {
        matrix = _worldMatrix;
        rotation = _worldRotation;
    }

    // A pose set stamps the object alone. Whoever reads a world pose below it finds the stamp newer
    // than the one its cached pose was worked out at, and works its pose out again then: a moved
    // unit costs one write, not a walk over the forty objects of its figure.
    private void StampPose() => PoseVersion = Volatile.Read(ref s_poseClock);

    private long NewestOnChain()
    {
        long newest = PoseVersion;
        for (var p = Parent; p is not null; p = p.Parent)
        {
            long stamp = p.PoseVersion;
            if (stamp > newest)
            {
                newest = stamp;
            }
        }

        return newest;
    }

    /// <summary>
    /// Brings the cached world pose up to date. It is current while the newest stamp on the chain
    /// of parents is the one it was worked out at: every stamp only grows, and once read (observed)
    /// a later set anywhere on the chain stamps something newer, so the newest grows as well.
    /// </summary>
    private void UpdateWorld()
    {
        long newest = NewestOnChain();
        if (newest == _worldStamp)
        {
            return;
        }

        Refresh();
        Observed(newest);
    }

    // Works the pose out again where it is stale, from the root down; returns the chain's newest stamp.
    private long Refresh()
    {
        var parent = Parent;
        long newest = PoseVersion;
        if (parent is not null)
        {
            long above = parent.Refresh();
            if (above > newest)
            {
                newest = above;
            }
        }

        if (newest != _worldStamp)
        {
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            if (parent is null)
            {
                _worldMatrix = local;
                _worldRotation = _localRotation;
            }
            else
            {
                _worldMatrix = local * parent._worldMatrix;
                _worldRotation = Quaternion.Normalize(parent._worldRotation * _localRotation);
            }

            _worldStamp = newest;
        }

        return newest;
    }

    // ---- Hierarchy -------------------------------------------------------------------------

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (null: to the scene root). With
    /// <paramref name="keepWorldPose"/> it keeps its world position and rotation, otherwise its local ones.
    /// </summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }

        if (parent is not null && (parent.Scene != Scene || parent.IsDestroyed))
        {
            throw new InvalidOperationException($"'{Name}' and '{parent.Name}' are not in the same scene.");
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");
            }
        }

        Vector3 worldPosition = Position;
        Quaternion worldRotation = Rotation;
        var oldParent = Parent;
        if (oldParent is not null)
        {
            oldParent._children.Remove(this, oldParent.Scene?.ChildRoom);
        }
        else
        {
            Scene?.RemoveRoot(this);
        }

        Parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this, parent.Scene?.ChildRoom);
        }
        else
        {
            Scene?.AddRootObject(this);
        }

        MarkLineageChanged();

        // A new line of parents: the stamp makes every pose below it stale.
        StampPose();
        if (keepWorldPose)
        {
            Position = worldPosition;
            Rotation = worldRotation;
        }

        Scene?.OnParentChanged(this);
    }

    internal void AttachChildRaw(SceneObject child)
    {
        child.Parent = this;

        // A list that grows past its array takes the next one from the scene's room, as a move
        // does (the room takes it back when the list shrinks, and a list growing on its own would
        // make a new one at every high again: a wave's enemies under the level's object).
        _children.Add(child, _children.Count > 0 ? Scene?.ChildRoom : null);
        child.MarkLineageChanged();
        child.StampPose();
    }

    /// <summary>
    /// Puts a destroyed object of a recycled instance back as <paramref name="template"/> is,
    /// detached, with the given children and components in their template order (those added
    /// since are dropped, those destroyed since come back). Stamps and identities are set when
    /// the instance is handed out again.
    /// </summary>
    internal void ResetToTemplate(SceneObject template, SceneObject? parent, ReadOnlySpan<SceneObject> children, ReadOnlySpan<Component> components)
    {
        // A copy's root is "Name(Clone)", its other objects keep the template's names.
        Name = parent is null ? template.CloneName : template.Name;
        Tag = template.Tag;
        _layer = template._layer;
        _localPosition = template._localPosition;
        _localRotation = template._localRotation;
        _localScale = template._localScale;
        _activeSelf = template._activeSelf;
        _worldMatrix = Matrix4x4.Identity;
        _worldRotation = Quaternion.Identity;
        _worldStamp = -1;
        KeepAcrossLoads = template.KeepAcrossLoads;
        PoolInstances = false;
        Scene = null;
        Parent = parent;
        ActiveInHierarchy = false;
        IsBeingDestroyed = false;
        IsDestroyed = false;
        _children.Clear();
        foreach (var child in children)
        {
            _children.Add(child);
        }

        _components.Clear();
        foreach (var component in components)
        {
            _components.Add(component);
        }
    }

    /// <summary>Stamps the pose afresh, as building the object anew does.</summary>
    internal void StampPoseAsNew()
    {
        PoseVersion = Volatile.Read(ref s_poseClock);
        _worldStamp = -1;
    }

    /// <summary>
    /// Takes a destroyed tree off its parent. A world pose that was current stays as it was (the
    /// pose in the tree it left); a stale one is worked out again without the parent.
    /// </summary>
    internal void DetachFromParentRaw()
    {
        if (Parent is null)
        {
            return;
        }

        bool current = NewestOnChain() == _worldStamp;
        Parent._children.Remove(this, Parent.Scene?.ChildRoom);
        Parent = null;

        // Stamped, so that every pose below is worked out again from this one.
        StampPose();
        _worldStamp = current ? Observed(PoseVersion) : -1;
    }

    /// <summary>The direct child of that name, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Launcher/Module/Point").</summary>
    public SceneObject? FindByPath(string path)
    {
        SceneObject? current = this;
        foreach (var part in path.Split('/'))
        {
            current = current?.FindChild(part);
        }

        return current;
    }

    /// <summary>This object, then every descendant, depth first in child order.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in _children)
        {
            foreach (var d in child.SelfAndDescendants())
            {
                yield return d;
            }
        }
    }

    /// <summary>Whether <paramref name="ancestor"/> is this object's parent, or a parent of it, at any depth.</summary>
    public bool IsChildOf(SceneObject ancestor)
    {
        for (var p = this; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    // ---- Components ------------------------------------------------------------------------

    /// <summary>Adds a new component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds the component to this object; it must not be on another object.</summary>
    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.SceneObject is not null)
        {
            throw new InvalidOperationException("A component belongs to one object only.");
        }

        component.SceneObject = this;
        _components.Add(component);

        // Which callbacks the type has is found by reflection the first time the type is seen;
        // looked up here, that happens as templates and scenes are built, not when a kind first
        // comes alive in the middle of play.
        _ = ComponentCallbacks.Of(component.GetType());
        Scene?.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponentRaw(Component component) => _components.Remove(component);

    /// <summary>The first live component of type T on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/>, if there is one.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Adds the object's components of type <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The component on this object or on the nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The first component on this object or its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && Scene is not null && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Adds the components of type <typeparamref name="T"/> on the object and below it to <paramref name="results"/>, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && Scene is not null && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in _children)
        {
            child.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>
    /// Calls the parameterless method <paramref name="methodName"/> on every live component of this
    /// object that declares one (animation events and scene bindings reach the game this way).
    /// </summary>
    public void SendMessage(string methodName)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            var call = MessageDispatch.Find(c.GetType(), methodName);
            if (call is null)
            {
                continue;
            }

            if (Scene is { } scene)
            {
                scene.Engine.Guard(c, methodName, call);
            }
            else
            {
                call(c);
            }
        }
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
